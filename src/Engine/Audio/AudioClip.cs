namespace Engine;

/// <summary>A sound asset: its name and length in seconds (this engine keeps no samples).</summary>
public sealed class AudioClip : Asset
{
    public AudioClip() { }

    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    /// <summary>Seconds; 0 or less ends a play at its first update.</summary>
    public float Length { get; set; }
}
