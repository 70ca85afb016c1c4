namespace Engine;

/// <summary>
/// Resources shipped with the client, loaded by name: a name is a path below <see cref="Folder"/>
/// with '/' separators and without extension ("UICommon/Constant/GlobalMask"). Templates are
/// "*.json" files, text assets ".txt", ".bytes" (and ".json" when asked for as a text asset),
/// textures ".png". A loaded asset is kept and handed out again until the cache is cleared
/// (at every host start, or when the folder changes).
/// </summary>
public static class BuiltinResources
{
    private enum Kind { Template, Texture, Text }

    private static readonly (Kind Kind, Type Type, string[] Extensions)[] Kinds =
    {
        (Kind.Template, typeof(ObjectTemplate), new[] { ".json" }),
        (Kind.Texture, typeof(Texture2D), new[] { ".png" }),
        (Kind.Text, typeof(TextAsset), new[] { ".txt", ".bytes", ".json" }),
    };

    private const string SceneSuffix = ".scene.json";

    private static readonly object Gate = new();
    private static readonly Dictionary<(string Path, Kind Kind), Asset> Cache = new();
    private static readonly HashSet<(string Path, Kind Kind)> Loading = new();
    private static readonly string ShippedFolder = Path.Combine(AppContext.BaseDirectory, "BuiltIn");
    private static string _cachedFolder = ShippedFolder;

    private static string? _borrowedFolder;

    /// <summary>The folder of the shipped resources: "BuiltIn" beside the executable.</summary>
    public static string Folder =>
        EngineTestHooks.BuiltinFolder is { } replaced ? Path.GetFullPath(replaced) : _borrowedFolder ?? ShippedFolder;

    /// <summary>
    /// Resolves names against another client's resource folder until the result is disposed (a tool
    /// that checks content against the client it is packed for).
    /// </summary>
    internal static IDisposable UseFolder(string folder)
    {
        string? before = _borrowedFolder;
        _borrowedFolder = Path.GetFullPath(folder);
        return new FolderRestore(before);
    }

    private sealed class FolderRestore(string? before) : IDisposable
    {
        public void Dispose() => _borrowedFolder = before;
    }

    /// <summary>The folder in effect; the cache holds only what was loaded from it.</summary>
    private static string CurrentFolder
    {
        get
        {
            string folder = Folder;
            lock (Gate)
            {
                if (!string.Equals(folder, _cachedFolder, StringComparison.Ordinal))
                {
                    Cache.Clear();
                    Loading.Clear();
                    _cachedFolder = folder;
                }
            }
            return folder;
        }
    }

    public static T? Load<T>(string name) where T : Asset => (T?)Load(name, typeof(T));

    /// <summary>The resource of this name that is a <paramref name="type"/>, or null when there is none.</summary>
    public static Asset? Load(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string? normalized = Normalize(name);
        if (normalized == null) return null;
        string folder = CurrentFolder;
        foreach (var (kind, kindType, extensions) in Kinds)
        {
            if (!type.IsAssignableFrom(kindType)) continue;
            foreach (var ext in extensions)
            {
                if (kind == Kind.Text && ext == ".json" && type != typeof(TextAsset)) continue; // json is a template unless text is asked for
                string path = Path.Combine(folder, normalized + ext);
                if (!File.Exists(path)) continue;
                return LoadFile(path, normalized, kind);
            }
        }
        return null;
    }

    /// <summary>Every resource of type T in <paramref name="folder"/> and below (scene files excluded), ordered by path.</summary>
    public static T[] LoadAll<T>(string folder = "") where T : Asset
    {
        string? normalized = folder.Length == 0 ? "" : Normalize(folder);
        if (normalized == null) return Array.Empty<T>();
        string root = CurrentFolder;
        string dir = Path.Combine(root, normalized);
        if (!Directory.Exists(dir)) return Array.Empty<T>();
        var result = new List<T>();
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            if (file.EndsWith(SceneSuffix, StringComparison.OrdinalIgnoreCase)) continue;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            string name = Path.GetRelativePath(root, file)[..^ext.Length].Replace('\\', '/');
            foreach (var (kind, kindType, extensions) in Kinds)
            {
                if (!typeof(T).IsAssignableFrom(kindType) || Array.IndexOf(extensions, ext) < 0) continue;
                if (kind == Kind.Text && ext == ".json" && typeof(T) != typeof(TextAsset)) continue;
                if (LoadFile(file, name, kind) is T asset) result.Add(asset);
                break;
            }
        }
        return result.ToArray();
    }

    /// <summary>Forgets the loaded resources (they stay usable by whoever holds them).</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
            Loading.Clear();
        }
    }

    /// <summary>The full path of a built-in scene file, or null when the name is not valid.</summary>
    internal static string? ScenePath(string sceneName)
    {
        string? normalized = Normalize(sceneName);
        return normalized == null ? null : Path.Combine(CurrentFolder, normalized + SceneSuffix);
    }

    /// <summary>
    /// The name as a relative path inside the folder, or null (with an error line) when it is empty
    /// or would leave the folder (rooted, or with "." or ".." parts).
    /// </summary>
    private static string? Normalize(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("built-in resource name is empty");
            return null;
        }
        string n = name.Replace('\\', '/');
        var parts = n.Split('/');
        if (Path.IsPathRooted(n) || parts.Any(p => p.Length == 0 || p == "." || p == ".."))
        {
            Log.Error($"built-in resource name '{name}' is not a relative path inside the built-in folder");
            return null;
        }
        return string.Join(Path.DirectorySeparatorChar, parts);
    }

    private static Asset? LoadFile(string path, string name, Kind kind)
    {
        string id = name.Replace('\\', '/');
        var key = (path, kind);
        lock (Gate) return LoadFileLocked(path, id, key, kind);
    }

    private static Asset? LoadFileLocked(string path, string id, (string, Kind) key, Kind kind)
    {
        if (Cache.TryGetValue(key, out var cached) && cached.IsAlive) return cached;
        if (!Loading.Add(key))
        {
            Log.Error($"built-in resource {id} refers to itself through its asset references");
            return null;
        }
        try
        {
            Asset? asset = kind switch
            {
                Kind.Template => TemplateLoader.LoadFromText(File.ReadAllText(path), id),
                Kind.Texture => PngTexture.Decode(File.ReadAllBytes(path), id),
                _ => new TextAsset(Path.GetFileName(id), File.ReadAllBytes(path)),
            };
            if (asset == null) return null;
            asset.AssetId = id;
            asset.Name = id[(id.LastIndexOf('/') + 1)..];
            Cache[key] = asset;
            return asset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"built-in resource {id} couldn't be loaded: {e.Message}");
            return null;
        }
        finally
        {
            Loading.Remove(key);
        }
    }
}
