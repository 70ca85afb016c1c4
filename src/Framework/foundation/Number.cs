namespace FrameWork;

/// <summary>Unsigned (logical) right shift on signed integers.</summary>
public static class Number
{
    /// <summary>Logical shift right by <paramref name="pos"/> (1..32); 0 leaves the value as it is.</summary>
    public static int RightMove(this int value, int pos)
    {
        if (pos == 0) return value;
        return (int)(((uint)value >> 1) >> ((pos - 1) & 31));
    }

    /// <summary>Logical shift right by <paramref name="pos"/> (1..64); 0 leaves the value as it is.</summary>
    public static long RightMove(this long value, int pos)
    {
        if (pos == 0) return value;
        return (long)(((ulong)value >> 1) >> ((pos - 1) & 63));
    }
}
