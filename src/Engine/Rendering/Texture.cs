namespace Engine;

/// <summary>Something a quad can be drawn with: an uploaded image or a render target.</summary>
public abstract class Texture : Asset
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>Host-side data (GPU handle); owned by the host that created it.</summary>
    [Transient] internal object? HostData;
}
