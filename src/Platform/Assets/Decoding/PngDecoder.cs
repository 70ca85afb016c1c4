/*
 * Checks the PNG signature, decodes through StbImageSharp and flips the rows into a new texture.
 * Bad input surfaces as InvalidDataException naming the texture.
 */
using Engine;
using StbImageSharp;

namespace Platform.Assets;

/// <summary>PNG bytes to an RGBA texture (rows bottom to top, as textures keep them).</summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture2D Decode(string name, byte[] bytes)
    {
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException($"texture {name} is not a PNG file");
        ImageResult image;
        try
        {
            // Forcing RGBA gives four bytes per pixel whatever channels the file has, which the
            // stride below relies on.
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"texture {name} could not be decoded: {e.Message}", e);
        }
        int stride = image.Width * 4;
        var pixels = new byte[image.Data.Length];
        for (int y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Data, y * stride, pixels, (image.Height - 1 - y) * stride, stride);
        return new Texture2D(image.Width, image.Height, pixels) { Name = name };
    }
}
