/// <summary>Unsigned right shift on signed integers, as the table records use it.</summary>
public static class Number
{
    public static int RightMove(int value, int pos)
    {
        if (pos == 0) return value;
        return (int)(((uint)value >> 1) >> ((pos - 1) & 0x1F));
    }

    public static long RightMove(long value, int pos)
    {
        if (pos == 0) return value;
        return (long)(((ulong)value >> 1) >> ((pos - 1) & 0x3F));
    }
}
