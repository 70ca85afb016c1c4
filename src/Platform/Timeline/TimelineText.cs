/*
 * Turns a JSON text into a TimelineAsset and remembers the result under that text. Parse answers
 * from the cache or calls Read, which fills in the asset and hands each track to ReadTrack, which
 * hands each clip to ReadClip. Faults take two routes: an unknown or unaccepted type is logged
 * where it is met and skipped, while a bad value throws, unwinds to Read and discards the whole
 * timeline.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine;
using Engine.Hosting;

namespace Platform.Timeline;

/// <summary>
/// Timelines as text, the way templates embed them (docs/platform.md, "The playable graph", timeline text). A text
/// is parsed once and the asset shared by every director that names it; the cache is emptied with
/// each engine run. A malformed text is an error line and no timeline; an unknown track or clip type
/// is an error line and that track or clip is left out.
/// </summary>
public static class TimelineText
{
    /// <summary>
    /// Keyed by the whole text, so two texts that differ by one space give two assets. A null value
    /// records a text that has already failed.
    /// </summary>
    private static readonly Dictionary<string, TimelineAsset?> Parsed = new(StringComparer.Ordinal);
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

#pragma warning disable CA2255
    /// <summary>
    /// Runs when the module is initialised, so the cache is hooked to engine starts without anyone
    /// calling this class first.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.Started += _ => Parsed.Clear();

    /// <summary>The timeline of <paramref name="text"/>; null for an empty or malformed text.</summary>
    public static TimelineAsset? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        // A hit may be null: a malformed text is logged on its first parse, and later calls in
        // that run return null silently.
        if (Parsed.TryGetValue(text, out var known)) return known;
        var asset = Read(text);
        Parsed[text] = asset;
        return asset;
    }

    internal static int CachedCount => Parsed.Count;

    private static TimelineAsset? Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            var root = doc.RootElement;
            // Without this check the first property lookup would still throw on an array or a
            // plain value, but with a less helpful message.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level must be an object");
            var asset = new TimelineAsset { Name = Str(root, "name") };
            string source = "timeline " + (asset.Name.Length > 0 ? asset.Name : "(unnamed)");
            if (root.TryGetProperty("duration", out var d)) asset.FixedDuration = d.GetDouble();
            if (root.TryGetProperty("markers", out var markers))
                foreach (var m in markers.EnumerateArray())
                    asset.MarkerTrack.Markers.Add(new TimelineMarker { Time = Num(m, "time", 0d), Name = Str(m, "name") });
            if (root.TryGetProperty("tracks", out var tracks))
                foreach (var t in tracks.EnumerateArray()) ReadTrack(asset, t, source);
            return asset;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // Reached for broken JSON, for the FormatExceptions thrown here and for values of the
            // wrong JSON kind. Other exceptions pass through to the caller of Parse, and the text
            // is then not cached.
            Log.Error($"timeline text is malformed: {e.Message}");
            return null;
        }
    }

    private static void ReadTrack(TimelineAsset asset, JsonElement t, string source)
    {
        string typeName = Str(t, "type");
        var type = TypeRegistry.Resolve(typeName, typeof(TrackAsset));
        string name = Str(t, "name");
        if (type == null)
        {
            Log.Error($"{source}: unknown track type '{typeName}'; track {name} left out");
            return;
        }
        var track = (TrackAsset)Activator.CreateInstance(type)!;
        track.Name = name;
        if (t.TryGetProperty("muted", out var muted)) track.Muted = muted.GetBoolean();
        if (t.TryGetProperty("fields", out var fields)) TemplateJson.ReadFields(track, fields, source, name);
        asset.AddTrack(track);
        if (!t.TryGetProperty("clips", out var clips)) return;
        // Counts entries of the text, including clips left out, so "name[2]" is the third entry
        // even if the track holds fewer clips.
        int index = 0;
        foreach (var c in clips.EnumerateArray()) ReadClip(track, c, source, $"{name}[{index++}]");
    }

    private static void ReadClip(TrackAsset track, JsonElement c, string source, string where)
    {
        string typeName = Str(c, "type");
        var type = TypeRegistry.Resolve(typeName, typeof(PlayableAsset));
        // A TrackAsset is itself a PlayableAsset, so a track's type name has to be refused here
        // explicitly.
        if (type == null || typeof(TrackAsset).IsAssignableFrom(type))
        {
            Log.Error($"{source}: {where}: unknown clip type '{typeName}'; clip left out");
            return;
        }
        if (!track.Accepts(type))
        {
            Log.Error($"{source}: {where}: a {track.GetType().Name} takes no {type.Name} clips; clip left out");
            return;
        }
        var clipAsset = (PlayableAsset)Activator.CreateInstance(type)!;
        clipAsset.Name = Str(c, "name");
        if (c.TryGetProperty("fields", out var fields)) TemplateJson.ReadFields(clipAsset, fields, source, where);
        // With start 2, clipIn 0.5 and speed 2, timeline time 3 becomes local time (3 - 2) * 2 +
        // 0.5 = 2.5.
        var clip = new TimelineClip
        {
            Asset = clipAsset,
            DisplayName = clipAsset.Name,
            Start = Num(c, "start", 0d),
            Duration = Num(c, "duration", 0d),
            ClipIn = Num(c, "clipIn", 0d),
            TimeScale = Num(c, "speed", 1d),
            EaseInDuration = Num(c, "easeIn", 0d),
            EaseOutDuration = Num(c, "easeOut", 0d),
        };
        // Duration 0 passes, though [start, start) is never active.
        if (clip.Duration < 0d || clip.TimeScale <= 0d) throw new FormatException($"{where}: a clip needs a duration of 0 or more and a speed above 0");
        track.AddClip(clip);
    }

    /// <summary>
    /// Lenient, unlike Num: a missing key or a value that is not a string gives an empty string.
    /// </summary>
    private static string Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;

    /// <summary>
    /// The fallback covers only a missing key; a present null or quoted number throws and costs the
    /// whole timeline.
    /// </summary>
    private static double Num(JsonElement e, string key, double fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        throw new FormatException($"\"{key}\" must be a number, not {v.GetRawText().ToString(CultureInfo.InvariantCulture)}");
    }
}
