using StbImageSharp;

namespace Engine;

/// <summary>Decodes image files (PNG) into textures.</summary>
public static class PngTexture
{
    /// <summary>A texture from PNG bytes; throws <see cref="InvalidDataException"/> when they are not a readable image.</summary>
    public static Texture2D Decode(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"{name}: not a readable image: {e.Message}", e);
        }
        if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"{name}: image has no pixels");
        // Files store rows top to bottom; textures hold them bottom to top.
        int stride = image.Width * 4;
        var pixels = new byte[image.Data.Length];
        for (int y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Data, (image.Height - 1 - y) * stride, pixels, y * stride, stride);
        return new Texture2D(image.Width, image.Height, pixels) { Name = name };
    }
}
