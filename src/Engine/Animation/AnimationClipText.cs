using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The one-line text form of a clip, for templates:
/// <c>name [length] [once|loop|clamp]; [path:]target time:value time:value ...; ...</c>.
/// A target is a transform value ("localScale.x", "localPosition.y", "localEulerAngles.z",
/// "anchoredPosition.x") or "Component.Property" (for example "CanvasGroup.Alpha").
/// An event segment is <c>@time function [argument]</c>; the argument serves as text, and as a
/// whole number or number when it reads as one.
/// Example: <c>anim_open 0.25 once; localScale.x 0:0.8 0.25:1; CanvasGroup.Alpha 0:0 0.25:1; @0.25 OnEventStop</c>.
/// </summary>
public static class AnimationClipText
{
    private static readonly string[] TransformTargets = { "localScale", "localPosition", "localEulerAngles", "anchoredPosition" };

    /// <summary>The clip, or null (with an error line) when the text is malformed.</summary>
    public static AnimationClip? Parse(string text)
    {
        try
        {
            var segments = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (segments.Length == 0) throw new FormatException("empty clip");
            var head = segments[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var clip = new AnimationClip(head[0]);
            for (int i = 1; i < head.Length; i++)
            {
                if (float.TryParse(head[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float length)) clip.Length = length;
                else clip.WrapMode = head[i].ToLowerInvariant() switch
                {
                    "once" => WrapMode.Once,
                    "loop" => WrapMode.Loop,
                    "clamp" => WrapMode.ClampForever,
                    _ => throw new FormatException($"unknown wrap mode {head[i]}"),
                };
            }
            for (int i = 1; i < segments.Length; i++)
            {
                if (segments[i].StartsWith('@')) clip.Events.Add(ParseEvent(segments[i]));
                else clip.Curves.Add(ParseCurve(segments[i]));
            }
            return clip;
        }
        catch (FormatException e)
        {
            Log.Error($"animation clip text '{text}' is malformed: {e.Message}");
            return null;
        }
    }

    private static AnimationEvent ParseEvent(string segment)
    {
        var parts = segment[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 2 or > 3 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float time))
            throw new FormatException($"event {segment} must be @time function [argument]");
        var e = new AnimationEvent(time, parts[1]);
        if (parts.Length == 3)
        {
            e.StringParameter = parts[2];
            if (int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole)) e.IntParameter = whole;
            if (float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float number)) e.FloatParameter = number;
        }
        return e;
    }

    private static CurveBinding ParseCurve(string segment)
    {
        var parts = segment.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string target = parts[0];
        string path = "";
        int colon = target.LastIndexOf(':');
        if (colon >= 0)
        {
            path = target[..colon];
            target = target[(colon + 1)..];
        }
        int dot = target.IndexOf('.');
        if (dot <= 0 || dot == target.Length - 1) throw new FormatException($"target {target} needs Component.Property");
        string head = target[..dot];
        var binding = new CurveBinding { Path = path };
        if (Array.IndexOf(TransformTargets, head) >= 0)
        {
            binding.Component = "Transform";
            binding.Property = target;
        }
        else
        {
            binding.Component = head;
            binding.Property = target[(dot + 1)..];
        }
        var keys = new List<Keyframe>();
        for (int i = 1; i < parts.Length; i++)
        {
            var kv = parts[i].Split(':');
            if (kv.Length != 2
                || !float.TryParse(kv[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float t)
                || !float.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                throw new FormatException($"key {parts[i]} must be time:value");
            keys.Add(new Keyframe(t, v));
        }
        if (keys.Count == 0) throw new FormatException($"curve {target} has no keys");
        binding.Curve = new AnimationCurve(keys.ToArray());
        return binding;
    }

    public static string Write(AnimationClip clip)
    {
        var sb = new StringBuilder(clip.Name);
        if (clip.Length > 0) sb.Append(' ').Append(clip.Length.ToString(CultureInfo.InvariantCulture));
        sb.Append(clip.WrapMode switch { WrapMode.Loop => " loop", WrapMode.ClampForever => " clamp", _ => " once" });
        foreach (var c in clip.Curves)
        {
            sb.Append("; ");
            if (c.Path.Length > 0) sb.Append(c.Path).Append(':');
            sb.Append(c.Component == "Transform" ? c.Property : c.Component + "." + c.Property);
            foreach (var k in c.Curve.Keys)
                sb.Append(' ').Append(k.Time.ToString(CultureInfo.InvariantCulture)).Append(':').Append(k.Value.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var e in clip.Events)
        {
            sb.Append("; @").Append(e.Time.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e.FunctionName);
            if (e.StringParameter.Length > 0) sb.Append(' ').Append(e.StringParameter);
        }
        return sb.ToString();
    }
}
