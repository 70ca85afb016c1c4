using K4os.Compression.LZ4;

namespace Packer.Code;

/// <summary>
/// Writes the chunk stream the client reads: per chunk a flags varint (bit 0 compressed, bit 1 high
/// compression), the unpacked length, the compressed length when compressed, then the data. A chunk
/// is stored as it is when compression does not make it smaller.
/// </summary>
public static class Lz4ChunkWriter
{
    public const int DefaultChunkSize = 64 * 1024;

    public static byte[] Pack(ReadOnlySpan<byte> data, int chunkSize = DefaultChunkSize, bool highCompression = true)
    {
        using var output = new MemoryStream();
        var target = new byte[LZ4Codec.MaximumOutputSize(chunkSize)];
        for (int offset = 0; offset < data.Length; offset += chunkSize)
        {
            var chunk = data.Slice(offset, Math.Min(chunkSize, data.Length - offset));
            int packed = LZ4Codec.Encode(chunk, target, highCompression ? LZ4Level.L09_HC : LZ4Level.L00_FAST);
            if (packed > 0 && packed < chunk.Length)
            {
                WriteVarint(output, highCompression ? 3u : 1u);
                WriteVarint(output, (uint)chunk.Length);
                WriteVarint(output, (uint)packed);
                output.Write(target, 0, packed);
            }
            else
            {
                WriteVarint(output, 0);
                WriteVarint(output, (uint)chunk.Length);
                output.Write(chunk);
            }
        }
        return output.ToArray();
    }

    private static void WriteVarint(Stream s, ulong value)
    {
        do
        {
            byte b = (byte)(value & 0x7F);
            value >>= 7;
            if (value != 0) b |= 0x80;
            s.WriteByte(b);
        } while (value != 0);
    }
}
