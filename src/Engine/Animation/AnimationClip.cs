namespace Engine;

/// <summary>How a clip behaves at its end.</summary>
public enum WrapMode { Once, Loop, ClampForever }

/// <summary>
/// Binds a curve to a float of an object below the animated root: <see cref="Path"/> is the slash
/// path from the root ("" for the root itself); <see cref="Property"/> is "localScale.x",
/// "localPosition.y" and the like on the transform, or the name of a float property or field of the
/// component named by <see cref="Component"/> (for example "CanvasGroup" / "Alpha").
/// </summary>
public sealed class CurveBinding
{
    public string Path = string.Empty;
    public string Component = "Transform";
    public string Property = string.Empty;
    public AnimationCurve Curve = new();
}

/// <summary>A named set of curves played by an <see cref="Animation"/>.</summary>
public sealed class AnimationClip
{
    public string Name = string.Empty;

    /// <summary>Length in seconds; when 0 or less the longest curve decides.</summary>
    public float Length;

    public WrapMode WrapMode = WrapMode.Once;

    public const float DefaultFrameRate = 60f;

    /// <summary>Samples per second the clip was authored at; stored for those who read it, playback does not depend on it.</summary>
    public float FrameRate = DefaultFrameRate;
    public List<CurveBinding> Curves = new();

    /// <summary>Calls made as the playing time crosses their times (see <see cref="Animation"/>).</summary>
    public List<AnimationEvent> Events = new();

    public AnimationClip() { }

    public AnimationClip(string name, float length = 0f)
    {
        Name = name;
        Length = length;
    }

    public float EffectiveLength
    {
        get
        {
            if (Length > 0f) return Length;
            float max = 0f;
            foreach (var c in Curves) max = MathF.Max(max, c.Curve.Duration);
            return max;
        }
    }

    public bool IsLooping => WrapMode == WrapMode.Loop;

    public AnimationClip SetCurve(string path, string component, string property, AnimationCurve curve)
    {
        Curves.Add(new CurveBinding { Path = path, Component = component, Property = property, Curve = curve });
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        Events.Add(animationEvent);
        return this;
    }

    /// <summary>Writes every curve's value at <paramref name="time"/> into the objects below <paramref name="root"/>.</summary>
    public void Sample(SceneObject root, float time)
    {
        foreach (var binding in Curves)
        {
            var target = string.IsNullOrEmpty(binding.Path) ? root.Transform : root.Transform.Find(binding.Path);
            if (target == null) continue;
            CurvePropertyWriter.Write(target.SceneObject, binding, binding.Curve.Evaluate(time));
        }
    }
}
