/*
 * Lays out a bundle in one array that AssetBundle can parse: a 16-byte header, the index, then the
 * data in entry order. Build first validates and encodes the paths to learn the index size, then
 * fills index and data side by side with two cursors. The checksum goes in last.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Platform.Assets;

/// <summary>Writes the plain bundle format: header, index, then the entries' bytes.</summary>
public static class BundleWriter
{
    /// <summary>Builds a bundle from (asset path, bytes) entries in the given order; returns the bundle's bytes.</summary>
    public static byte[] Build(IReadOnlyList<(string AssetPath, byte[] Data)> entries)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int indexSize = 0;
        var encodedPaths = new byte[entries.Count][];
        for (int i = 0; i < entries.Count; i++)
        {
            // Paths compare ordinally, as in the reader, which rejects a bundle that lists one
            // twice.
            if (!seen.Add(entries[i].AssetPath)) throw new ArgumentException("asset path listed twice in one bundle: " + entries[i].AssetPath);
            encodedPaths[i] = Encoding.UTF8.GetBytes(entries[i].AssetPath);
            if (encodedPaths[i].Length == 0 || encodedPaths[i].Length > BundleFormat.MaxPathBytes)
                throw new ArgumentException("asset path is empty or too long: " + entries[i].AssetPath);
            // Each index entry is a 2-byte path length, the UTF-8 path, a 4-byte offset and a
            // 4-byte length; "a.png" takes 2 + 5 + 8 = 15.
            indexSize += 2 + encodedPaths[i].Length + 8;
        }
        long total = BundleFormat.HeaderSize + indexSize + entries.Sum(e => (long)e.Data.Length);
        if (total > int.MaxValue) throw new ArgumentException("bundle larger than 2 GiB");
        var bytes = new byte[total];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, BundleFormat.Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)entries.Count);
        int pos = BundleFormat.HeaderSize;
        // Offsets count from the start of the file, not of the data: with that single entry, data
        // begins at 16 + 15 = 31.
        int dataPos = BundleFormat.HeaderSize + indexSize;
        for (int i = 0; i < entries.Count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[pos..], (ushort)encodedPaths[i].Length);
            pos += 2;
            encodedPaths[i].CopyTo(span[pos..]);
            pos += encodedPaths[i].Length;
            BinaryPrimitives.WriteUInt32LittleEndian(span[pos..], (uint)dataPos);
            BinaryPrimitives.WriteUInt32LittleEndian(span[(pos + 4)..], (uint)entries[i].Data.Length);
            pos += 8;
            entries[i].Data.CopyTo(span[dataPos..]);
            dataPos += entries[i].Data.Length;
        }
        // Covers index and data, so it must follow the loop; a later change to those bytes would
        // make the reader reject the bundle.
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], Crc32.HashToUInt32(span[BundleFormat.HeaderSize..]));
        return bytes;
    }

    /// <summary>The content check value a bundle's header carries (CRC-32 of everything after the header).</summary>
    public static uint ContentCrc(ReadOnlySpan<byte> bundle) => BinaryPrimitives.ReadUInt32LittleEndian(bundle[12..]);
}
