/*
 * Decodes PNG screenshots so tests can compare single pixels. Decode walks the file's chunks,
 * taking the size and colour type from IHDR and gathering the IDAT data, then inflates that data.
 * Unfilter turns the result back into plain samples, and ToRgba widens them to four bytes a pixel,
 * the layout the indexer relies on.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace EndToEnd.Tests.Support;

/// <summary>A decoded 8-bit, non-interlaced PNG (grey, RGB or RGBA), as RGBA rows from the top.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The pixel at column x, row y (row 0 is the top).</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes a pixel, row after row: in a 1280-wide image, (100, 100) starts at (100 *
            // 1280 + 100) * 4 = 512400.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNG is read");
                // At 8 bits a sample the channel count is also the bytes per pixel, which Unfilter
                // needs; palette images (type 3) are refused.
                channels = data[9] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException("unsupported PNG colour type") };
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            // The 12 covers the length, type and checksum fields, 4 bytes each: a 13-byte IHDR at
            // 8 puts the next chunk at 33.
            at += 12 + length;
        }

        // The IDAT chunks form one zlib stream, so they are joined first and read back from the
        // start.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, ToRgba(Unfilter(raw.ToArray(), width, height, channels), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        // Each raw row is one filter byte plus stride bytes, so a 1280-wide RGB row takes 3841
        // bytes in and 3840 out.
        int stride = width * bpp;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left come from bytes already restored, so rows and bytes
                // must be processed in order; neighbours outside the image count as 0.
                int a = i >= bpp ? pixels[dst + i - bpp] : 0;
                int b = y > 0 ? pixels[dst - stride + i] : 0;
                int c = i >= bpp && y > 0 ? pixels[dst - stride + i - bpp] : 0;
                int x = raw[src + i];
                // The cast keeps the low eight bits, as PNG filters work modulo 256: 200 + 100
                // gives 44.
                pixels[dst + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad PNG row filter"),
                });
            }
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b: for 10, 20, 15
        // the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] pixels, int width, int height, int channels)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            int s = i * channels, d = i * 4;
            bool grey = channels <= 2;
            rgba[d] = pixels[s];
            rgba[d + 1] = grey ? pixels[s] : pixels[s + 1];
            rgba[d + 2] = grey ? pixels[s] : pixels[s + 2];
            // With two channels the second sample is alpha; images without alpha become opaque.
            rgba[d + 3] = channels == 4 ? pixels[s + 3] : channels == 2 ? pixels[s + 1] : (byte)255;
        }
        return rgba;
    }
}
