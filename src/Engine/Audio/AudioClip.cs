namespace Engine;

/// <summary>
/// A sound asset: its name and length in seconds, and, when it was read from a sound file, its
/// samples (interleaved by channel, -1..1) that an audio device plays.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip() { }

    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        Length = samples.Length / channels / (float)frequency;
    }

    /// <summary>Seconds; 0 or less ends a play at its first update.</summary>
    public float Length { get; set; }

    /// <summary>The sound's samples, interleaved by channel; none for a clip without sound data.</summary>
    public float[]? Samples { get; }

    public int Channels { get; } = 1;

    /// <summary>Samples per second and channel.</summary>
    public int Frequency { get; } = 44100;
}
