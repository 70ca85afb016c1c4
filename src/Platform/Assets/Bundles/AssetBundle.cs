using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Platform.Assets;

/// <summary>
/// A loaded bundle: its index and bytes, checked against the header's CRC-32 when read.
/// The stream it was read from (if handed over) stays open until <see cref="Unload"/>.
/// </summary>
public sealed class AssetBundle
{
    private readonly byte[] _bytes;
    private readonly Dictionary<string, (int Offset, int Length)> _entries;
    private Stream? _managedStream;

    private AssetBundle(string name, byte[] bytes, Dictionary<string, (int, int)> entries)
    {
        Name = name;
        _bytes = bytes;
        _entries = entries;
    }

    public string Name { get; }
    public uint ContentCrc => BundleWriter.ContentCrc(_bytes);
    public bool IsLoaded { get; private set; } = true;
    public IEnumerable<string> AssetPaths => _entries.Keys;

    public bool Contains(string assetPath) => _entries.ContainsKey(assetPath);

    /// <summary>The entry's bytes (a copy), or null when the bundle has no such entry.</summary>
    public byte[]? LoadBytes(string assetPath)
    {
        if (!IsLoaded) throw new InvalidOperationException($"bundle {Name} has been unloaded");
        if (!_entries.TryGetValue(assetPath, out var e)) return null;
        return _bytes.AsSpan(e.Offset, e.Length).ToArray();
    }

    /// <summary>Closes the stream it was read from and drops its contents.</summary>
    public void Unload()
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        _managedStream?.Dispose();
        _managedStream = null;
    }

    /// <summary>
    /// Reads a bundle from a stream in reads of <paramref name="readBufferSize"/> bytes. When
    /// <paramref name="expectedCrc"/> is not 0 the header's content CRC must equal it. The stream is
    /// kept (and closed by <see cref="Unload"/>) when <paramref name="keepStream"/> is set.
    /// Throws <see cref="InvalidDataException"/> naming the bundle when the bytes are not a sound bundle.
    /// </summary>
    public static AssetBundle LoadFromStream(string name, Stream stream, uint expectedCrc = 0, int readBufferSize = 1024, bool keepStream = true)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (readBufferSize <= 0) readBufferSize = 1024;
        byte[] bytes;
        try
        {
            bytes = ReadAll(stream, readBufferSize);
        }
        catch
        {
            if (keepStream) stream.Dispose();
            throw;
        }
        AssetBundle bundle;
        try
        {
            bundle = Parse(name, bytes, expectedCrc);
        }
        catch
        {
            if (keepStream) stream.Dispose();
            throw;
        }
        if (keepStream) bundle._managedStream = stream;
        return bundle;
    }

    /// <summary>Reads a plain (unscrambled) bundle file.</summary>
    public static AssetBundle LoadFromFile(string path, uint expectedCrc = 0)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return LoadFromStream(Path.GetFileName(path), fs, expectedCrc, 1024, keepStream: false);
    }

    private static byte[] ReadAll(Stream stream, int bufferSize)
    {
        var ms = stream.CanSeek ? new MemoryStream(checked((int)Math.Max(0, stream.Length - stream.Position))) : new MemoryStream();
        var buffer = new byte[bufferSize];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) ms.Write(buffer, 0, n);
        return ms.Length == ms.Capacity ? ms.GetBuffer() : ms.ToArray();
    }

    private static AssetBundle Parse(string name, byte[] bytes, uint expectedCrc)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.Length < BundleFormat.HeaderSize) throw Corrupt(name, $"{span.Length} bytes is shorter than the header");
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != BundleFormat.Magic)
            throw Corrupt(name, "not a bundle (bad magic; wrong scrambling key?)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (version != BundleFormat.Version) throw Corrupt(name, $"unsupported format version {version}");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        uint actual = Crc32.HashToUInt32(span[BundleFormat.HeaderSize..]);
        if (actual != crc) throw Corrupt(name, $"content CRC {actual:x8} does not match the header's {crc:x8}");
        if (expectedCrc != 0 && expectedCrc != crc) throw Corrupt(name, $"content CRC {crc:x8} is not the expected {expectedCrc:x8}");
        if (count > (uint)(span.Length / 10)) throw Corrupt(name, $"entry count {count} does not fit the file");
        var entries = new Dictionary<string, (int, int)>((int)count, StringComparer.Ordinal);
        int pos = BundleFormat.HeaderSize;
        for (uint i = 0; i < count; i++)
        {
            if (pos + 2 > span.Length) throw Corrupt(name, "index runs past the end");
            int len = BinaryPrimitives.ReadUInt16LittleEndian(span[pos..]);
            pos += 2;
            if (len == 0 || pos + len + 8 > span.Length) throw Corrupt(name, "index runs past the end");
            string path = Encoding.UTF8.GetString(span.Slice(pos, len));
            pos += len;
            uint offset = BinaryPrimitives.ReadUInt32LittleEndian(span[pos..]);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 4)..]);
            pos += 8;
            if ((ulong)offset + length > (ulong)span.Length) throw Corrupt(name, $"entry {path} lies outside the file");
            if (!entries.TryAdd(path, ((int)offset, (int)length))) throw Corrupt(name, $"entry {path} listed twice");
        }
        return new AssetBundle(name, bytes, entries);
    }

    private static InvalidDataException Corrupt(string name, string why) => new($"bundle {name} is corrupt: {why}");
}
