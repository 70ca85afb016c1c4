namespace Engine;

/// <summary>One key of a curve: a value at a time (seconds) with its in and out slopes (value per second).</summary>
[Record]
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>
/// A curve over time: each span between two keys is a cubic Hermite segment shaped by the first key's
/// out slope and the second key's in slope; before the first key and after the last the end values hold.
/// </summary>
[Record]
public sealed class AnimationCurve
{
    public List<Keyframe> Keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys.AddRange(keys);
        Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A straight line: both keys slope along the chord.</summary>
    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        float span = endTime - startTime;
        float slope = span == 0f ? 0f : (endValue - startValue) / span;
        return new(new Keyframe(startTime, startValue, 0f, slope), new Keyframe(endTime, endValue, slope, 0f));
    }

    /// <summary>An S-shaped ease from one value to another, flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        new(new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    /// <summary>Keys at the given times and values, each sloping along its neighbouring segments (a polyline).</summary>
    public static AnimationCurve Polyline(IReadOnlyList<(float Time, float Value)> points)
    {
        var keys = new Keyframe[points.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(points[i].Time, points[i].Value);
        for (int i = 0; i + 1 < keys.Length; i++)
        {
            float span = keys[i + 1].Time - keys[i].Time;
            float slope = span <= 0f ? 0f : (keys[i + 1].Value - keys[i].Value) / span;
            keys[i].OutTangent = slope;
            keys[i + 1].InTangent = slope;
        }
        return new AnimationCurve(keys);
    }

    public int Length => Keys.Count;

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
            return Hermite(a.Value, a.OutTangent * span, b.Value, b.InTangent * span, (time - a.Time) / span);
        }
        return Keys[n - 1].Value;
    }

    private static float Hermite(float p0, float m0, float p1, float m1, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p0 + (t3 - 2f * t2 + t) * m0 + (-2f * t3 + 3f * t2) * p1 + (t3 - t2) * m1;
    }
}
