/*
 * Checks the LZ4 chunk reader against blobs built by hand, then against the output of the
 * project's chunk writer. Stored and Compressed lay out a chunk as varint flags, varint raw
 * length, a varint packed length if compressed, and the body. ReadAll drains a blob through
 * repeated reads, for good and malformed input alike. Its read size matters: an array that can
 * hold a whole chunk is decoded into directly, while smaller reads must carry leftovers over.
 */
using FrameWork;
using K4os.Compression.LZ4;

namespace Framework.Tests.HotUpdate;

public class Lz4ChunkStreamTests
{
    /// <summary>
    /// Emits seven bits per byte, lowest group first, with the top bit set while more follow: 300
    /// becomes 0xAC, 0x02. The do-while gives zero its one byte, which zero flags and empty chunks
    /// need.
    /// </summary>
    private static byte[] Varint(ulong v)
    {
        var list = new List<byte>();
        do
        {
            byte b = (byte)(v & 0x7F);
            v >>= 7;
            if (v != 0) b |= 0x80;
            list.Add(b);
        } while (v != 0);
        return list.ToArray();
    }

    private static byte[] Stored(byte[] data, ulong flags = 0) => Varint(flags).Concat(Varint((ulong)data.Length)).Concat(data).ToArray();

    /// <summary>
    /// Bit 0 of the flags marks a packed body, hence the default of 1. Callers pass 3 or 5 to set
    /// further bits around the same body.
    /// </summary>
    private static byte[] Compressed(byte[] data, ulong flags = 1)
    {
        var target = new byte[LZ4Codec.MaximumOutputSize(data.Length)];
        int n = LZ4Codec.Encode(data, 0, data.Length, target, 0, target.Length);
        return Varint(flags).Concat(Varint((ulong)data.Length)).Concat(Varint((ulong)n)).Concat(target.Take(n)).ToArray();
    }

    private static byte[] ReadAll(byte[] packed, int readSize = 4096, bool fromStream = false)
    {
        using var s = fromStream ? new Lz4ChunkStream(new MemoryStream(packed)) : new Lz4ChunkStream(packed);
        var output = new List<byte>();
        var buf = new byte[readSize];
        int n;
        while ((n = s.Read(buf, 0, buf.Length)) > 0) output.AddRange(buf.AsSpan(0, n).ToArray());
        return output.ToArray();
    }

    /// <summary>
    /// 7500 bytes (15 times 500): more than one 4096-byte read but less than 1 &lt;&lt; 16, so the
    /// read size decides between partial and whole-chunk decoding.
    /// </summary>
    private static readonly byte[] Text = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("metadata image ", 500)));

    /// <summary>
    /// In the ten-byte case the nine 0x80 bytes add nothing and the tenth starts at bit 63, so the
    /// low flag bits stay clear: a stored chunk with length 1 and body 0x42.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> Streams => new()
    {
        { "empty input", Array.Empty<byte>(), Array.Empty<byte>() },
        { "one stored chunk", Stored(new byte[] { 1, 2, 3 }), new byte[] { 1, 2, 3 } },
        { "compressed then stored", Compressed(Text).Concat(Stored(new byte[] { 9 })).ToArray(), Text.Concat(new byte[] { 9 }).ToArray() },
        { "high-compression flag reads the same", Compressed(Text, flags: 3), Text },
        { "zero-length chunks are skipped", Stored(Array.Empty<byte>()).Concat(Compressed(Array.Empty<byte>())).Concat(Stored(new byte[] { 7 })).ToArray(), new byte[] { 7 } },
        { "stored chunk with flags 4 is read unchanged", Stored(new byte[] { 5, 6 }, flags: 4), new byte[] { 5, 6 } },
        { "ten-byte varint flags", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x7F, 0x01, 0x42 }, new byte[] { 0x42 } },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Reads_chunk_sequences(string what, byte[] packed, byte[] expected)
    {
        Assert.True(expected.SequenceEqual(ReadAll(packed)), what);
        Assert.True(expected.SequenceEqual(ReadAll(packed, readSize: 7)), what + " (small reads)");
        Assert.True(expected.SequenceEqual(ReadAll(packed, readSize: 1 << 16)), what + " (chunks decoded into the caller's array)");
        Assert.True(expected.SequenceEqual(ReadAll(packed, readSize: 1 << 16, fromStream: true)), what + " (from a stream)");
    }

    /// <summary>
    /// 8192 is exactly two reads of 4096, so the end of the blob shows up only on the third read,
    /// which must return 0 instead of throwing.
    /// </summary>
    [Fact]
    public void A_blob_that_is_a_multiple_of_the_read_size_ends_with_a_zero_read()
    {
        var data = new byte[8192];
        new Random(1).NextBytes(data);
        using var s = new Lz4ChunkStream(Stored(data));
        var buf = new byte[4096];
        Assert.Equal(4096, s.Read(buf, 0, 4096));
        Assert.Equal(4096, s.Read(buf, 0, 4096));
        Assert.Equal(0, s.Read(buf, 0, 4096));
    }

    /// <summary>
    /// Cuts start at 1 because empty input is a valid blob. The four combinations cover both
    /// constructors with reads below and above the size of the first chunk.
    /// </summary>
    [Fact]
    public void Every_truncation_point_fails_with_end_of_stream()
    {
        var packed = Compressed(Text).Concat(Stored(new byte[] { 1, 2, 3, 4 })).ToArray();
        int firstChunkEnd = Compressed(Text).Length;
        for (int cut = 1; cut < packed.Length; cut++)
        {
            if (cut == firstChunkEnd) continue; // a clean chunk boundary is a normal end
            foreach (var (size, fromStream) in new[] { (4096, false), (1 << 16, false), (4096, true), (1 << 16, true) })
            {
                var ex = Assert.Throws<EndOfStreamException>(() => ReadAll(packed[..cut], size, fromStream));
                Assert.Equal("Unexpected end of stream", ex.Message);
            }
        }
    }

    [Fact]
    public void Bad_chunks_are_rejected()
    {
        var multiPass = Compressed(Text, flags: 5);
        Assert.Equal("Chunks with multiple passes are not supported.", Assert.Throws<NotSupportedException>(() => ReadAll(multiPass)).Message);

        // The three body bytes are present, so nothing is cut off; the fault is a packed length of
        // 3 against a raw length of 2.
        var packedLonger = Varint(1).Concat(Varint(2)).Concat(Varint(3)).Concat(new byte[3]).ToArray();
        Assert.Equal("Unexpected end of stream", Assert.Throws<EndOfStreamException>(() => ReadAll(packedLonger)).Message);

        // The header claims 7501 bytes but the body unpacks to 7500. The slice below drops the old
        // flags and raw length, 1 + 2 bytes, and keeps the packed length and data.
        var claim = Varint(1).Concat(Varint((ulong)Text.Length + 1)).ToArray();
        var body = Compressed(Text)[(Varint(1).Length + Varint((ulong)Text.Length).Length)..];
        Assert.Throws<InvalidDataException>(() => ReadAll(claim.Concat(body).ToArray()));
        Assert.Throws<InvalidDataException>(() => ReadAll(claim.Concat(body).ToArray(), readSize: 1 << 16));
        Assert.Throws<NotSupportedException>(() => ReadAll(multiPass, readSize: 1 << 16));

        // Claims 2147483647 raw bytes from a two-byte body. Assert.Throws wants the exact type, so
        // an out-of-memory error would fail the test.
        var huge = Varint(1).Concat(Varint(int.MaxValue)).Concat(Varint(2)).Concat(new byte[] { 0, 0 }).ToArray();
        Assert.Throws<InvalidDataException>(() => ReadAll(huge));
    }
}

public class Lz4ChunkWriterRoundTripTests
{
    /// <summary>
    /// The lengths probe chunk edges: nothing, one byte, exactly one chunk of 65536, and 200001,
    /// which is three full chunks plus 3393 bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65536)]
    [InlineData(200_001)]
    public void Packed_blobs_read_back_whole(int length)
    {
        var data = new byte[length];
        var rng = new Random(length);
        for (int i = 0; i < length; i++) data[i] = (byte)(i % 97 < 60 ? i % 7 : rng.Next(256)); // partly compressible
        var packed = Packer.Code.Lz4ChunkWriter.Pack(data, chunkSize: 65536);
        using var s = new FrameWork.Lz4ChunkStream(packed);
        var back = new MemoryStream();
        s.CopyTo(back);
        Assert.Equal(data, back.ToArray());
    }
}
