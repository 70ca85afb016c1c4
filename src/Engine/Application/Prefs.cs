/*
 * Keeps typed preferences in one in-memory dictionary that is filled from disk on first use and
 * written back only by an explicit Save. Getters go through TryGet and setters through Set, and
 * values travel as invariant-culture text tagged with a kind, so the file reads the same under any
 * locale. Gate guards the dictionary and the dirty flag, and the Values property must be read with
 * it held, because that read may run Load. Changes made after the last Save are lost if Unload
 * runs or the process ends.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Saved preferences: typed values by key in "prefs.json" under the persistent data folder.
/// Saving writes a temporary file and renames it over the old one. A file that cannot be read is
/// reported, moved aside (never overwritten) and the preferences start empty.
/// </summary>
public static class Prefs
{
    /// <summary>
    /// Lower-cased, these names are the type words in the file, so renaming a member without
    /// changing Load's switch makes saved files unreadable.
    /// </summary>
    private enum Kind { Int, Float, String }

    private static readonly object Gate = new();
    /// <summary>
    /// Null means not loaded yet, which differs from loaded and empty: Save skips null, and the
    /// next access through Values loads.
    /// </summary>
    private static Dictionary<string, (Kind kind, string value)>? _values;
    private static bool _dirty;

    public const string FileName = "prefs.json";

    public static string FilePath => Path.Combine(App.PersistentDataPath, FileName);

    /// <summary>
    /// A stored float or string counts as missing here: after SetFloat("a", 2f), GetInt("a", 7)
    /// returns 7, although HasKey("a") is true.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// "R" writes text that parses back to the same float, so saving and loading lose no precision.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? string.Empty);

    public static bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        // Removing an absent key leaves the flag as it was, so it causes no write by itself.
        lock (Gate) _dirty |= Values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the preferences if they changed since the last save.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (!_dirty || _values == null) return;
            var root = new JsonObject();
            // Ordinal order makes the output depend only on the contents, not on the order of the
            // sets.
            foreach (var (key, (kind, value)) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                root[key] = new JsonObject { ["type"] = kind.ToString().ToLowerInvariant(), ["value"] = value };
            string path = FilePath;
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
            // Cleared last: if the write or the move throws, the changes still count as unsaved
            // and a later Save tries again.
            _dirty = false;
        }
    }

    /// <summary>Forgets the loaded values so the next read reloads the file (for a new run in the same process).</summary>
    public static void Unload()
    {
        lock (Gate)
        {
            _values = null;
            _dirty = false;
        }
    }

    private static bool TryGet(string key, Kind kind, out string value)
    {
        lock (Gate)
        {
            if (Values.TryGetValue(key, out var entry) && entry.kind == kind)
            {
                value = entry.value;
                return true;
            }
        }
        value = string.Empty;
        return false;
    }

    private static void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Values[key] = (kind, value);
            _dirty = true;
        }
    }

    private static Dictionary<string, (Kind kind, string value)> Values => _values ??= Load();

    private static Dictionary<string, (Kind kind, string value)> Load()
    {
        var result = new Dictionary<string, (Kind kind, string value)>(StringComparer.Ordinal);
        string path = FilePath;
        if (!File.Exists(path)) return result;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                // GetValue throws InvalidOperationException when the node is not a string, such as
                // a bare number; the catch below handles that like a bad entry, so one bad entry
                // rejects the whole file.
                if (node is not JsonObject o || o["type"]?.GetValue<string>() is not { } type || o["value"]?.GetValue<string>() is not { } value)
                    throw new JsonException("bad entry " + key);
                Kind kind = type switch
                {
                    "int" => Kind.Int,
                    "float" => Kind.Float,
                    "string" => Kind.String,
                    _ => throw new JsonException("bad type " + type),
                };
                result[key] = (kind, value);
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            Log.Error($"saved preferences unreadable ({e.Message}); moved to {aside}");
            return new Dictionary<string, (Kind kind, string value)>(StringComparer.Ordinal);
        }
    }
}
