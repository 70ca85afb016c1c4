/*
 * Packs the flags into one int, where the flag with index i is bit i. Reads and writes all go
 * through Mask, which turns an index into its bit and rejects indexes outside the range.
 */
namespace FrameWork;

/// <summary>32 on/off flags over an enumeration whose values are flag indexes 0..31.</summary>
public struct BitFlagState32<T> where T : struct, Enum
{
    private int _value;

    public BitFlagState32(int value) => _value = value;

    public readonly int flags => _value;

    public readonly bool IsDefault => _value == 0;

    public bool this[T flag]
    {
        readonly get => HasState(flag);
        set => SetState(flag, value);
    }

    /// <summary>
    /// Compares with 0 rather than testing for a positive result, because bit 31 makes the int
    /// negative.
    /// </summary>
    public readonly bool HasState(T flag) => (_value & Mask(flag)) != 0;

    public void SetState(T flag, bool valid) => _value = valid ? _value | Mask(flag) : _value & ~Mask(flag);

    public void SetValid(T flag) => SetState(flag, true);

    public void SetInValid(T flag) => SetState(flag, false);

    /// <summary>A copy with the flag set or cleared.</summary>
    public readonly BitFlagState32<T> WithState(T flag, bool valid)
    {
        var copy = this;
        copy.SetState(flag, valid);
        return copy;
    }

    private static int Mask(T flag)
    {
        long index = Convert.ToInt64(flag);
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        // Index 5 passes and gives 1 << 5 = 32.
        if ((ulong)index > 31) throw new ArgumentOutOfRangeException(nameof(flag), flag, "flag, should between 0~31");
        return 1 << (int)index;
    }
}
