/*
 * Tests the ConfigBuffer reads that records are decoded with, and the Number.RightMove shifts.
 * Numbers and counts use a compact form in which the leading one bits of the first byte tell how
 * many bytes follow. Failing cases also check Position, because a read that throws
 * SerializationException must leave it where that read began.
 */
using System.Runtime.Serialization;
using System.Text;

namespace Framework.Tests.Config;

public class ConfigBufferTests
{
    /// <summary>
    /// With up to three leading ones, the other bits of the first byte are the top of the value,
    /// giving 7, 14, 21 or 28 bits: 0xE1 0x02 0x03 0x04 is 1 followed by 0x020304. With four
    /// leading ones the value is the next four bytes, high byte first.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00 }, 0u)]
    [InlineData(new byte[] { 0x7F }, 127u)]
    [InlineData(new byte[] { 0x80, 0x80 }, 128u)]
    [InlineData(new byte[] { 0xBF, 0xFF }, 0x3FFFu)]
    [InlineData(new byte[] { 0xC0, 0x40, 0x00 }, 16384u)]
    [InlineData(new byte[] { 0xDF, 0xFF, 0xFF }, 0x1F_FFFFu)]
    [InlineData(new byte[] { 0xE1, 0x02, 0x03, 0x04 }, 0x0102_0304u)]
    [InlineData(new byte[] { 0xEF, 0xFF, 0xFF, 0xFF }, 0x0FFF_FFFFu)]
    [InlineData(new byte[] { 0xF0, 0x12, 0x34, 0x56, 0x78 }, 0x1234_5678u)]
    [InlineData(new byte[] { 0xFF, 0x12, 0x34, 0x56, 0x78 }, 0x1234_5678u)] // low bits of the first byte are ignored
    [InlineData(new byte[] { 0xF7, 0xFF, 0xFF, 0xFF, 0xFF }, 0xFFFF_FFFFu)]
    public void CompactUintReadsEveryLength(byte[] bytes, uint expected)
    {
        // The extra 0xAA makes a read that takes one byte too many show up in Position.
        var buffer = new ConfigBuffer([.. bytes, 0xAA]);
        Assert.Equal(expected, buffer.ReadCompactUint());
        Assert.Equal(bytes.Length, buffer.Position);
    }

    [Fact]
    public void CompactIntIsTheSameBitsSigned()
    {
        var buffer = new ConfigBuffer([0xF0, 0xFF, 0xFF, 0xFF, 0xFF]);
        Assert.Equal(-1, buffer.ReadCompactInt());
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x80 })]
    [InlineData(new byte[] { 0xC5, 0x01 })]
    [InlineData(new byte[] { 0xE0, 0x01, 0x02 })]
    [InlineData(new byte[] { 0xF0, 0x01, 0x02, 0x03 })]
    public void TruncatedCompactUintFailsAndKeepsThePosition(byte[] tail)
    {
        // Reading the 0x05 first puts Position at 1, so a failed read that reset it to 0 would be
        // noticed.
        var buffer = new ConfigBuffer([0x05, .. tail]);
        buffer.ReadCompactUint();
        Assert.Throws<SerializationException>(() => buffer.ReadCompactUint());
        Assert.Equal(1, buffer.Position);
    }

    [Theory]
    [InlineData(new byte[] { 0x00 }, 1)]                          // count 0
    [InlineData(new byte[] { 0xF0, 0xFF, 0xFF, 0xFF, 0xFF }, 5)]  // count -1
    [InlineData(new byte[] { 0xF0, 0x80, 0x00, 0x00, 0x00 }, 5)]  // int.MinValue
    public void ZeroOrNegativeCountsGiveEmptyAndConsumeOnlyTheCount(byte[] count, int consumed)
    {
        var strings = new ConfigBuffer([.. count, 0x41, 0x42]);
        Assert.Equal(string.Empty, strings.ReadString());
        Assert.Equal(consumed, strings.Position);

        var bytes = new ConfigBuffer([.. count, 0x41, 0x42]);
        Assert.Empty(bytes.ReadBytes());
        Assert.Equal(consumed, bytes.Position);
    }

    [Fact]
    public void CountsPastTheEndFailAndKeepThePosition()
    {
        byte[] data = [0x03, 0x41, 0x42];
        // The count of 3 reads fine on its own, yet Position must return to 0, in front of the
        // count.
        var strings = new ConfigBuffer(data);
        Assert.Throws<SerializationException>(() => strings.ReadString());
        Assert.Equal(0, strings.Position);

        var bytes = new ConfigBuffer(data);
        Assert.Throws<SerializationException>(() => bytes.ReadBytes());
        Assert.Equal(0, bytes.Position);

        // A count near int.MaxValue must not overflow the bounds test.
        var huge = new ConfigBuffer([0xF0, 0x7F, 0xFF, 0xFF, 0xFF, 0x41]);
        // Position 5 plus int.MaxValue would wrap to a negative number, which a plain comparison
        // with the length would accept.
        Assert.Throws<SerializationException>(() => huge.ReadString());
        Assert.Equal(0, huge.Position);
    }

    [Fact]
    public void StringsAreUtf8AndBytesAreCopied()
    {
        byte[] text = Encoding.UTF8.GetBytes("星辰之力 ✓ 😀");
        // The text is 21 bytes in UTF-8 but 9 chars, so the prefix counts bytes; 21 still fits the
        // one-byte form.
        byte[] data = [(byte)text.Length, .. text, 0x02, 0x09, 0x08];
        var buffer = new ConfigBuffer(data);
        Assert.Equal("星辰之力 ✓ 😀", buffer.ReadString());
        byte[] raw = buffer.ReadBytes();
        Assert.Equal(new byte[] { 0x09, 0x08 }, raw);
        // Changing the source after the read shows that ReadBytes returned an array of its own.
        data[^1] = 0;
        Assert.Equal(0x08, raw[1]);
        Assert.Equal(0, buffer.Remaining);
    }

    [Fact]
    public void FixedSizeReadsFailAtTheEnd()
    {
        var buffer = new ConfigBuffer([0x01, 0x00, 0x00, 0xC0]);
        Assert.True(buffer.ReadBool());
        Assert.Throws<SerializationException>(() => buffer.ReadFloat());
        Assert.Throws<SerializationException>(() => buffer.ReadLong());
        Assert.Equal(1, buffer.Position);
        Assert.Throws<SerializationException>(() => buffer.Position = 5);
    }

    /// <summary>
    /// -8 is 0xFFFFFFF8; shifted right by 2 with zeros filled in, it is 0x3FFFFFFE, or 1073741822.
    /// A shift of 32 must give 0, although the C# operator masks the count to 0 and would return
    /// -1, while 33 still acts like a shift by 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, -1)]
    [InlineData(-1, 1, int.MaxValue)]
    [InlineData(-8, 2, 1073741822)]
    [InlineData(-1, 32, 0)]
    [InlineData(-1, 33, int.MaxValue)]
    public void RightMoveIsTheUnsignedShift(int value, int pos, int expected) => Assert.Equal(expected, Number.RightMove(value, pos));

    [Fact]
    public void RightMoveOnLongs()
    {
        Assert.Equal(long.MaxValue, Number.RightMove(-1L, 1));
        Assert.Equal(0L, Number.RightMove(-1L, 64));
        Assert.Equal(-1L, Number.RightMove(-1L, 0));
    }
}
