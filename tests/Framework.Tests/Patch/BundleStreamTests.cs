/*
 * Checks that BundleStream, opened on a file XORed with its KEY, hands back the plain bytes
 * through its different ways of reading. The constructor writes the scrambled form of _plain to a
 * temporary file, each test compares what it reads with _plain, and Dispose deletes the file.
 */
using FrameWork;

namespace Framework.Tests.Patch;

public sealed class BundleStreamTests : IDisposable
{
    private readonly string _file = Path.GetTempFileName();
    /// <summary>
    /// The cast wraps modulo 256: index 0 gives 7, index 1 gives 38, index 9 gives 286 - 256 = 30.
    /// As 31 is odd, 256 neighbouring bytes all differ, so a read from a slightly wrong position
    /// shows up.
    /// </summary>
    private readonly byte[] _plain = Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 + 7)).ToArray();

    public BundleStreamTests() => File.WriteAllBytes(_file, _plain.Select(b => (byte)(b ^ BundleStream.KEY)).ToArray());

    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 3)]
    [InlineData(1024, 0)]
    [InlineData(4096, 17)]
    public void Chunked_reads_at_any_offset_give_the_plain_bytes(int chunk, int offset)
    {
        using var s = new BundleStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read);
        var got = new List<byte>();
        var buffer = new byte[chunk + offset + 8];
        int n;
        while ((n = s.Read(buffer, offset, chunk)) > 0) got.AddRange(buffer.AsSpan(offset, n).ToArray());
        Assert.Equal(_plain, got);
    }

    [Fact]
    public void Short_read_leaves_the_rest_of_the_buffer_alone_and_seeking_is_the_files()
    {
        using var s = new BundleStream(_file, FileMode.Open);
        // Three bytes remain, so asking for 8 fills indexes 2 to 4, and the 0xEE filler must
        // survive on both sides.
        s.Position = _plain.Length - 3;
        var buffer = Enumerable.Repeat((byte)0xEE, 10).ToArray();
        Assert.Equal(3, s.Read(buffer, 2, 8));
        Assert.Equal(_plain[^3..], buffer[2..5]);
        Assert.All(buffer[5..], b => Assert.Equal(0xEE, b));
        Assert.Equal(new byte[] { 0xEE, 0xEE }, buffer[..2]);
        Assert.Equal(_plain.Length, s.Length);
    }

    [Fact]
    public async Task Span_byte_and_async_reads_are_unscrambled_too()
    {
        using var s = new BundleStream(_file, FileMode.Open);
        // The reads share one position: 1 + 100 + 50 bytes, so the asynchronous copy starts at
        // 151.
        Assert.Equal(_plain[0], s.ReadByte());
        var span = new byte[100];
        Assert.Equal(100, s.Read(span.AsSpan()));
        Assert.Equal(_plain[1..101], span);
        var mem = new byte[50];
        Assert.Equal(50, await s.ReadAsync(mem.AsMemory()));
        Assert.Equal(_plain[101..151], mem);
        var rest = new MemoryStream();
        await s.CopyToAsync(rest);
        s.Position = 0;
        var all = new MemoryStream();
        s.CopyTo(all);
        Assert.Equal(_plain[151..], rest.ToArray());
        Assert.Equal(_plain, all.ToArray());
    }
}
