using BenchmarkDotNet.Attributes;
using FrameWork;
using K4os.Compression.LZ4;
using Packer.Code;

namespace Engine.Bench;

/// <summary>
/// Metadata blob unpack rate: the framework's, engine's and platform's modules (several MB of code images)
/// packed as the packer packs them, read through <see cref="Lz4ChunkStream"/> in one large read and in the
/// loader's 4096-byte reads into a pre-sized list, against decoding the same LZ4 blocks straight into one array.
/// </summary>
[MemoryDiagnoser]
public class ChunkStreamBench
{
    private byte[] _packed = [];
    private (int offset, int packed, int unpacked, bool compressed)[] _chunks = [];
    private int _blobLength;

    [GlobalSetup]
    public void Setup()
    {
        using var blob = new MemoryStream();
        foreach (var type in new[] { typeof(Lz4ChunkStream), typeof(Engine.Log), typeof(Platform.CodeRuntime.CodeRuntime), typeof(object) })
            blob.Write(File.ReadAllBytes(type.Assembly.Location));
        _blobLength = (int)blob.Length;
        _packed = Lz4ChunkWriter.Pack(blob.ToArray());
        _chunks = ParseChunks(_packed);
    }

    [Benchmark(Baseline = true)]
    public int DirectBlockDecode()
    {
        var output = new byte[_blobLength];
        int at = 0;
        foreach (var (offset, packed, unpacked, compressed) in _chunks)
        {
            if (compressed) at += LZ4Codec.Decode(_packed, offset, packed, output, at, unpacked);
            else
            {
                Buffer.BlockCopy(_packed, offset, output, at, unpacked);
                at += unpacked;
            }
        }
        return at;
    }

    /// <summary>The stream read in one large read: every chunk fits and is decoded into the caller's array.</summary>
    [Benchmark]
    public int ChunkStreamLargeRead()
    {
        var output = new byte[_blobLength];
        using var stream = new Lz4ChunkStream(_packed);
        return stream.Read(output, 0, output.Length);
    }

    /// <summary>The loader's unpack path: 4096-byte reads appended to a list whose contents are the blob.</summary>
    [Benchmark]
    public int ChunkStreamUnpack() => AotBlob.Unpack(_packed).Length;

    /// <summary>The same path into a list of bytes copied out at the end, as it was before.</summary>
    [Benchmark]
    public int ChunkStreamUnpackToArray()
    {
        var list = new List<byte>(_packed.Length * 2);
        var buffer = new byte[4096];
        using var stream = new Lz4ChunkStream(_packed);
        int read;
        do
        {
            read = stream.Read(buffer, 0, buffer.Length);
            list.AddRange(new ReadOnlySpan<byte>(buffer, 0, read));
        }
        while (read == buffer.Length);
        return list.ToArray().Length;
    }

    /// <summary>Positions of each chunk's data, read once so the baseline does no framing work.</summary>
    private static (int, int, int, bool)[] ParseChunks(byte[] packed)
    {
        var chunks = new List<(int, int, int, bool)>();
        int at = 0;
        while (at < packed.Length)
        {
            uint flags = (uint)ReadVarint(packed, ref at);
            int unpacked = (int)ReadVarint(packed, ref at);
            bool compressed = (flags & 1) != 0;
            int length = compressed ? (int)ReadVarint(packed, ref at) : unpacked;
            chunks.Add((at, length, unpacked, compressed));
            at += length;
        }
        return chunks.ToArray();
    }

    private static ulong ReadVarint(byte[] data, ref int at)
    {
        ulong value = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = data[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
    }
}
