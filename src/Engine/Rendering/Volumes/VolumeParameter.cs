namespace Engine.Rendering;

/// <summary>
/// A value of a volume component with an override switch: only switched-on parameters of a volume's
/// profile change what the camera's stack answers.
/// </summary>
public abstract class VolumeParameter
{
    public bool OverrideState { get; set; }

    /// <summary>Moves this (a stack's) value towards <paramref name="other"/>'s by the volume's weight.</summary>
    internal abstract void BlendFrom(VolumeParameter other, float weight);

    /// <summary>Takes <paramref name="other"/>'s value as it is (the stack's defaults).</summary>
    internal abstract void CopyFrom(VolumeParameter other);
}

public class VolumeParameter<T> : VolumeParameter
{
    private T _value;

    public VolumeParameter(T value, bool overrideState = false)
    {
        // Subclasses limit their own start value: their limits are not set while this runs.
        _value = value;
        OverrideState = overrideState;
    }

    public T Value { get => _value; set => _value = Constrain(value); }

    /// <summary>Turns the override on and sets the value.</summary>
    public void Override(T value)
    {
        OverrideState = true;
        Value = value;
    }

    /// <summary>The value a blend of weight <paramref name="t"/> gives; steps to <paramref name="to"/> unless overridden.</summary>
    protected virtual T Interpolate(T from, T to, float t) => t > 0f ? to : from;

    /// <summary>Limits a value as it is set (clamped parameters).</summary>
    protected virtual T Constrain(T value) => value;

    internal override void BlendFrom(VolumeParameter other, float weight)
    {
        if (other is VolumeParameter<T> o) Value = Interpolate(_value, o._value, MathUtil.Clamp01(weight));
    }

    internal override void CopyFrom(VolumeParameter other)
    {
        if (other is VolumeParameter<T> o) _value = o._value;
    }

    public override string ToString() => $"{_value} (override {(OverrideState ? "on" : "off")})";
}

public sealed class BoolParameter(bool value, bool overrideState = false) : VolumeParameter<bool>(value, overrideState);

public class FloatParameter(float value, bool overrideState = false) : VolumeParameter<float>(value, overrideState)
{
    protected override float Interpolate(float from, float to, float t) => t >= 1f ? to : from + (to - from) * t;
}

public class IntParameter(int value, bool overrideState = false) : VolumeParameter<int>(value, overrideState)
{
    protected override int Interpolate(int from, int to, float t) => (int)MathF.Round(from + (to - from) * t);
}

/// <summary>A float kept inside [Min, Max] whenever it is set.</summary>
public sealed class ClampedFloatParameter : FloatParameter
{
    public ClampedFloatParameter(float value, float min, float max, bool overrideState = false) : base(Math.Clamp(value, min, max), overrideState)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }

    protected override float Constrain(float value) => Max >= Min ? Math.Clamp(value, Min, Max) : value;
}

/// <summary>An integer kept inside [Min, Max] whenever it is set.</summary>
public sealed class ClampedIntParameter : IntParameter
{
    public ClampedIntParameter(int value, int min, int max, bool overrideState = false) : base(Math.Clamp(value, min, max), overrideState)
    {
        Min = min;
        Max = max;
    }

    public int Min { get; }
    public int Max { get; }

    protected override int Constrain(int value) => Max >= Min ? Math.Clamp(value, Min, Max) : value;
}
