/*
 * Converts animation clips between their one-line template text and AnimationClip objects. Parse
 * cuts the text at semicolons, reads the first segment as the head and sends each later one to
 * ParseEvent or ParseCurve by its first character. The helpers report bad input with a
 * FormatException, which Parse turns into an error line and null, so one bad segment rejects the
 * whole clip. Write is the reverse and leaves out values that Parse fills in by itself, so a
 * change of syntax must be made on both sides.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The one-line text form of a clip, for templates:
/// <c>name [length] [once|loop|clamp] [Nfps]; [path:]target time:value time:value ...; ...</c>.
/// A key is <c>time:value</c> (sloping along its neighbouring segments, so the curve is a polyline)
/// or <c>time:value:inSlope:outSlope</c>.
/// A target is a transform value ("localScale.x", "localPosition.y", "localEulerAngles.z",
/// "anchoredPosition.x") or "Component.Property" (for example "CanvasGroup.Alpha").
/// An event segment is <c>@time function [argument]</c>; the argument serves as text, and as a
/// whole number or number when it reads as one.
/// Example: <c>anim_open 0.25 once; localScale.x 0:0.8 0.25:1; CanvasGroup.Alpha 0:0 0.25:1; @0.25 OnEventStop</c>.
/// </summary>
public static class AnimationClipText
{
    /// <summary>
    /// These heads stay part of the property name and imply the component "Transform"; any other
    /// head is taken as a component name.
    /// </summary>
    private static readonly string[] TransformTargets = { "localScale", "localPosition", "localEulerAngles", "anchoredPosition" };

    /// <summary>The clip, or null (with an error line) when the text is malformed.</summary>
    public static AnimationClip? Parse(string text)
    {
        try
        {
            // Empty segments are dropped, so a trailing semicolon does no harm, and a segment that
            // remains has at least one word.
            var segments = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (segments.Length == 0) throw new FormatException("empty clip");
            var head = segments[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var clip = new AnimationClip(head[0]);
            for (int i = 1; i < head.Length; i++)
            {
                // The words after the name may come in any order, as each is tried as a length,
                // then as a frame rate, then as a wrap mode. "30fps" fails as a plain number and
                // gives 30 without its suffix; "0fps" fails the rate test too and ends as an
                // unknown wrap mode.
                if (float.TryParse(head[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float length)) clip.Length = length;
                else if (head[i].EndsWith("fps", StringComparison.Ordinal)
                         && float.TryParse(head[i][..^3], NumberStyles.Float, CultureInfo.InvariantCulture, out float rate) && rate > 0f) clip.FrameRate = rate;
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
            // Animation skips a clip that comes back null and goes on with its other texts.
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
            // An argument "3" sets the text, the whole number and the number; "1.5" sets the text
            // and the number; "fast" sets the text alone.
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
        // The last colon ends the path, so "Panel/Icon:localScale.x" gives the path "Panel/Icon".
        // The path is cut off before the dot is looked for, so dots in object names do not disturb
        // the target.
        int colon = target.LastIndexOf(':');
        if (colon >= 0)
        {
            path = target[..colon];
            target = target[(colon + 1)..];
        }
        // Text is required on both sides of the first dot, which refuses ".x" and "localScale.".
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
        var points = new List<(float, float)>();
        var slopes = new List<(int Index, float In, float Out)>();
        for (int i = 1; i < parts.Length; i++)
        {
            var kv = parts[i].Split(':');
            if (kv.Length is not (2 or 4) || !TryFloat(kv[0], out float t) || !TryFloat(kv[1], out float v))
                throw new FormatException($"key {parts[i]} must be time:value or time:value:inSlope:outSlope");
            if (kv.Length == 4)
            {
                if (!TryFloat(kv[2], out float inSlope) || !TryFloat(kv[3], out float outSlope))
                    throw new FormatException($"key {parts[i]} has a slope that is not a number");
                // The count before the key is added is that key's index: in "0:0 0.5:1:0:0 1:0"
                // the slopes are stored for index 1.
                slopes.Add((points.Count, inSlope, outSlope));
            }
            points.Add((t, v));
        }
        if (points.Count == 0) throw new FormatException($"curve {target} has no keys");
        // The polyline gives every key slopes along its segments first; keys written with four
        // fields then have theirs replaced. The stored indexes rely on the curve's keys standing
        // in the order of the text.
        var curve = AnimationCurve.Polyline(points);
        foreach (var (index, inSlope, outSlope) in slopes)
        {
            var k = curve.Keys[index];
            k.InTangent = inSlope;
            k.OutTangent = outSlope;
            curve.Keys[index] = k;
        }
        binding.Curve = curve;
        return binding;
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal sign whatever the machine's locale; Write
    /// formats its numbers the same way.
    /// </summary>
    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static string Write(AnimationClip clip)
    {
        var sb = new StringBuilder(clip.Name);
        // A length of 0 or less is left out, since the parsed clip then has 0 as well and its
        // longest curve decides.
        if (clip.Length > 0) sb.Append(' ').Append(clip.Length.ToString(CultureInfo.InvariantCulture));
        sb.Append(clip.WrapMode switch { WrapMode.Loop => " loop", WrapMode.ClampForever => " clamp", _ => " once" });
        if (clip.FrameRate != AnimationClip.DefaultFrameRate) sb.Append(' ').Append(clip.FrameRate.ToString(CultureInfo.InvariantCulture)).Append("fps");
        foreach (var c in clip.Curves)
        {
            sb.Append("; ");
            if (c.Path.Length > 0) sb.Append(c.Path).Append(':');
            // A transform property already holds its full target, such as "localScale.x", so no
            // component name goes in front.
            sb.Append(c.Component == "Transform" ? c.Property : c.Component + "." + c.Property);
            // The slopes Parse would work out for these keys by itself. A key that matches them is
            // written as time:value, and only one that differs needs the four-field form.
            var polyline = AnimationCurve.Polyline(c.Curve.Keys.ConvertAll(k => (k.Time, k.Value)));
            for (int i = 0; i < c.Curve.Keys.Count; i++)
            {
                var k = c.Curve.Keys[i];
                sb.Append(' ').Append(k.Time.ToString(CultureInfo.InvariantCulture)).Append(':').Append(k.Value.ToString(CultureInfo.InvariantCulture));
                var line = polyline.Keys[i];
                if (k.InTangent != line.InTangent || k.OutTangent != line.OutTangent)
                    sb.Append(':').Append(k.InTangent.ToString(CultureInfo.InvariantCulture)).Append(':').Append(k.OutTangent.ToString(CultureInfo.InvariantCulture));
            }
        }
        foreach (var e in clip.Events)
        {
            sb.Append("; @").Append(e.Time.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e.FunctionName);
            // Only the text argument is written, because Parse reads both number parameters out of
            // it.
            if (e.StringParameter.Length > 0) sb.Append(' ').Append(e.StringParameter);
        }
        return sb.ToString();
    }
}
