namespace Engine.Rendering;

/// <summary>Size and format of a render target.</summary>
public struct RenderTextureDescriptor
{
    public int Width;
    public int Height;
    public int DepthBufferBits;
    public int MsaaSamples;

    public RenderTextureDescriptor(int width, int height, int depthBufferBits = 0)
    {
        Width = width;
        Height = height;
        DepthBufferBits = depthBufferBits;
        MsaaSamples = 1;
    }

    public override readonly string ToString() => $"{Width}x{Height} depth {DepthBufferBits}";
}

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>A texture that cameras and command buffers render into.</summary>
public sealed class RenderTexture : Asset
{
    public RenderTexture(int width, int height, int depthBufferBits = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        Width = width;
        Height = height;
        DepthBufferBits = depthBufferBits;
        Name = $"RenderTexture {width}x{height}";
    }

    public int Width { get; }
    public int Height { get; }
    public int DepthBufferBits { get; }

    public RenderTextureDescriptor Descriptor => new(Width, Height, DepthBufferBits);
}
