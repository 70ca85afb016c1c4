namespace FrameWork;

/// <summary>64 on/off flags in one value; flag i is bit i.</summary>
public struct BitFlagState64
{
    private long _value;

    public readonly long flags => _value;

    public readonly bool GetState(int flag) => (_value & Mask(flag)) != 0;

    public void SetState(int flag, bool valid)
    {
        long mask = Mask(flag);
        _value = valid ? _value | mask : _value & ~mask;
    }

    private static long Mask(int flag)
    {
        // The message is the whole text of the error (no parameter name or value appended).
        if ((uint)flag > 63) throw new ArgumentOutOfRangeException(null, "flag, should between 0~63");
        return 1L << flag;
    }
}
