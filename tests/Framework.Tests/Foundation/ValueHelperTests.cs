/*
 * Checks small value helpers: logical right shifts, bit flag structs, vector shortcuts and a
 * tolerant vector comparison. The rows sit at the edges where signs, shift counts and mask widths
 * matter. Helpers that return a value must leave their source unchanged, while SetState, SetValid,
 * SetInValid and the indexer change the flags in place.
 */
using System.Numerics;
using Engine;
using FrameWork;

namespace Framework.Tests.Foundation;

public class ValueHelperTests
{
    /// <summary>
    /// Zeros come in from the left: -8 is 0xFFFFFFF8, and moved by 2 it is 0x3FFFFFFE, or
    /// 1073741822. The results match a shift by 1 followed by one of pos - 1: for 32 the second
    /// count is 31 and leaves 0, for 33 it is 32, which wraps to 0 and leaves int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 2147483647)]
    [InlineData(-1, 0, -1)]
    [InlineData(-8, 2, 1073741822)]
    [InlineData(-1, 32, 0)]
    [InlineData(-1, 31, 1)]
    [InlineData(16, 4, 1)]
    [InlineData(-1, 33, 2147483647)] // second count taken modulo 32
    public void RightMove_int_is_a_logical_shift(int value, int pos, int expected) => Assert.Equal(expected, value.RightMove(pos));

    [Theory]
    [InlineData(-1L, 1, long.MaxValue)]
    [InlineData(-1L, 0, -1L)]
    [InlineData(-1L, 64, 0L)]
    [InlineData(-8L, 2, 4611686018427387902L)]
    public void RightMove_long_is_a_logical_shift(long value, int pos, long expected) => Assert.Equal(expected, value.RightMove(pos));

    [Fact]
    public void Bit_flags_use_64_bit_masks()
    {
        var flags = new BitFlagState64();
        flags.SetState(63, true);
        Assert.Equal(long.MinValue, flags.flags);
        flags.SetState(63, false);
        // With a 32-bit mask, 1 << 32 wraps to bit 0, so checking flag 0 as well catches a mask of
        // the wrong width.
        flags.SetState(32, true);
        Assert.False(flags.GetState(0));
        Assert.True(flags.GetState(32));
        Assert.Equal(1L << 32, flags.flags);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(-1)]
    public void Bit_flag_out_of_range_throws_and_keeps_the_value(int flag)
    {
        var flags = new BitFlagState64();
        flags.SetState(3, true);
        var set = Assert.Throws<ArgumentOutOfRangeException>(() => flags.SetState(flag, true));
        // The whole message is compared; .NET would append the parameter name if the exception had
        // been given one.
        Assert.Equal("flag, should between 0~63", set.Message);
        var get = Assert.Throws<ArgumentOutOfRangeException>(() => flags.GetState(flag));
        Assert.Equal("flag, should between 0~63", get.Message);
        // 8 is 1 << 3, the flag set before the failed calls.
        Assert.Equal(8L, flags.flags);
    }

    /// <summary>
    /// The members serve as bit positions, not masks: B is bit 5 and C is bit 31, the sign bit,
    /// hence int.MinValue below.
    /// </summary>
    private enum Mode { A = 0, B = 5, C = 31 }

    [Fact]
    public void Bit_flags_over_an_enumeration()
    {
        var flags = new BitFlagState32<Mode>();
        Assert.True(flags.IsDefault);
        flags[Mode.B] = true;
        flags.SetValid(Mode.C);
        Assert.Equal((1 << 5) | int.MinValue, flags.flags);
        var copy = flags.WithState(Mode.B, false);
        Assert.True(flags.HasState(Mode.B));
        Assert.False(copy[Mode.B]);
        flags.SetInValid(Mode.C);
        Assert.Equal(1 << 5, flags.flags);
    }

    [Fact]
    public void Vector_helpers_return_modified_copies()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vector3(1, 2, 5), v.AddZ(2));
        Assert.Equal(new Vector3(2, 2, 2), v.YYY());
        Assert.Equal(new Vector2(1, 3), v.XZ());
        Assert.Equal(new Vector2(2, 3), v.YZ());
        Assert.Equal(new Vector3(0, 2, 0), v.Y());
        Assert.Equal(new Vector2(4, -1), new Vector2Int(4, -1).ToVector2());
        Assert.Equal(new Vector3(1, 2, 3), v);
    }

    [Fact]
    public void Approximately_is_relative()
    {
        // The accepted gap here, about 0.00005 at 100, is larger than the rejected 0.00001 at 1,
        // so the tolerance must grow with the values. Near zero a purely relative tolerance would
        // shrink to nothing, which the last case guards against.
        Assert.True(new Vector3(100, 0, 0).Approximately(new Vector3(100.00005f, 0, 0)));
        Assert.False(new Vector3(1, 1, 1).Approximately(new Vector3(1.00001f, 1, 1)));
        Assert.True(Vector3.Zero.Approximately(new Vector3(float.Epsilon, 0, 0)));
    }
}
