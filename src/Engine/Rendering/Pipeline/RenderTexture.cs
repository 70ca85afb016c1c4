namespace Engine.Rendering;

/// <summary>Colour formats of render targets. Every format is stored as 8 bits per channel on this engine's hosts.</summary>
public enum RenderTextureFormat { Default, ARGB32, DefaultHDR, ARGBHalf }

/// <summary>Size and format of a render target.</summary>
public struct RenderTextureDescriptor
{
    public int Width;
    public int Height;
    public int DepthBufferBits;
    public int MsaaSamples;
    public RenderTextureFormat ColorFormat;

    public RenderTextureDescriptor(int width, int height, int depthBufferBits = 0, RenderTextureFormat colorFormat = RenderTextureFormat.Default)
    {
        Width = width;
        Height = height;
        DepthBufferBits = depthBufferBits;
        MsaaSamples = 1;
        ColorFormat = colorFormat;
    }

    public override readonly string ToString() =>
        ColorFormat == RenderTextureFormat.Default ? $"{Width}x{Height} depth {DepthBufferBits}" : $"{Width}x{Height} depth {DepthBufferBits} {ColorFormat}";
}

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>A texture that cameras and command buffers render into; its pixels live on the host's GPU.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBufferBits = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        Width = width;
        Height = height;
        DepthBufferBits = depthBufferBits;
        Format = format;
        Name = $"RenderTexture {width}x{height}";
    }

    public RenderTexture(RenderTextureDescriptor descriptor) : this(descriptor.Width, descriptor.Height, descriptor.DepthBufferBits, descriptor.ColorFormat) { }

    public override int Width { get; }
    public override int Height { get; }
    public int DepthBufferBits { get; }
    public RenderTextureFormat Format { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public RenderTextureDescriptor Descriptor => new(Width, Height, DepthBufferBits, Format);
}
