namespace Engine;

/// <summary>One key of a curve: a value at a time (seconds).</summary>
public struct Keyframe
{
    public float Time;
    public float Value;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
    }
}

/// <summary>A piecewise-linear curve over time; before the first key and after the last the end values hold.</summary>
public sealed class AnimationCurve
{
    public List<Keyframe> Keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys.AddRange(keys);
        Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new(new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    public float Duration => Keys.Count == 0 ? 0f : Keys[^1].Time;

    public float Evaluate(float time)
    {
        int n = Keys.Count;
        if (n == 0) return 0f;
        if (time <= Keys[0].Time) return Keys[0].Value;
        if (time >= Keys[n - 1].Time) return Keys[n - 1].Value;
        for (int i = 1; i < n; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            float span = b.Time - a.Time;
            if (span <= 0f) return b.Value;
            return a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return Keys[n - 1].Value;
    }
}
