/*
 * Gives template tests their surroundings: a throwaway built-in folder on disk, an asset lookup
 * backed by a dictionary, a PNG encoder and a tolerant vector check. The folder works through the
 * static EngineTestHooks.BuiltinFolder, so a folder put in use later takes the place of the one
 * before. The encoder builds the pixel rows, compresses them and wraps the result in checksummed
 * chunks, so tests can make images from a pixel function.
 */
using System.IO.Compression;
using System.Numerics;
using Engine;

namespace Engine.Tests.Templates;

/// <summary>
/// A temporary built-in folder, set as the resource folder while alive (make it after the host: a
/// new host forgets it). One that outlives several hosts is made unused and set in each.
/// </summary>
internal sealed class BuiltinFolder : IDisposable
{
    public BuiltinFolder(bool use = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "builtin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (use) Use();
    }

    /// <summary>Sets this folder as the resource folder again (after a new host).</summary>
    public void Use() => EngineTestHooks.BuiltinFolder = Root;

    public string Root { get; }

    public void Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Clears the hook even if another folder has been set since, then deletes the tree. An
    /// IOException, such as from a file still held open, is ignored and leaves the folder behind.
    /// </summary>
    public void Dispose()
    {
        EngineTestHooks.BuiltinFolder = null;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>Asset ids resolved from a dictionary.</summary>
internal sealed class DictionaryResolver : IAssetResolver
{
    public readonly Dictionary<string, Asset> Assets = new();

    public DictionaryResolver Add(Asset asset)
    {
        Assets[asset.AssetId] = asset;
        return this;
    }

    /// <summary>
    /// An id found with an asset of another type gives null, just like an unknown id.
    /// </summary>
    public Asset? Resolve(string assetId, Type assetType) =>
        Assets.TryGetValue(assetId, out var a) && assetType.IsInstanceOfType(a) ? a : null;
}

/// <summary>Writes minimal RGBA PNG files (rows top to bottom, as the format stores them).</summary>
internal static class PngWriter
{
    public static byte[] Encode(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixelAtTopDown)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixelAtTopDown(x, y);
                raw.Write(new[] { r, g, b, a });
            }
        }
        var compressed = new MemoryStream();
        // The stream must be closed before compressed is read: closing writes the last block and
        // the zlib checksum, without which the image data would be cut short.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, while the CRC covers
    /// type and data, so those two are joined first.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeAndData = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typeAndData);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32(typeAndData));
        s.Write(crc);
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG wants it: starts from all ones, takes the low bit first and inverts
    /// the result.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
