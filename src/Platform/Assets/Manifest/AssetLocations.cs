namespace Platform.Assets;

/// <summary>
/// How asset locations map to assets: a location is the full asset path with or without its last
/// file extension ("…/Splash" and "…/Splash.png" name the same asset; "…/Game.dll.bytes" is found
/// under itself and under "…/Game.dll").
/// </summary>
public static class AssetLocations
{
    /// <summary>The path without its last extension (unchanged when the file name has none).</summary>
    public static string WithoutExtension(string assetPath)
    {
        int slash = assetPath.LastIndexOf('/');
        int dot = assetPath.LastIndexOf('.');
        return dot > slash + 1 ? assetPath[..dot] : assetPath;
    }

    /// <summary>The last extension with its dot, lower case ("" when none).</summary>
    public static string ExtensionOf(string assetPath)
    {
        int slash = assetPath.LastIndexOf('/');
        int dot = assetPath.LastIndexOf('.');
        return dot > slash + 1 ? assetPath[dot..].ToLowerInvariant() : string.Empty;
    }

    /// <summary>True for a file name without folders, "..", or characters a path could misuse.</summary>
    public static bool IsPlainFileName(string name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    /// <summary>
    /// Builds the location table: each asset under its full path and under its path without extension.
    /// A location claimed by two assets maps to null (ambiguous).
    /// </summary>
    public static Dictionary<string, T?> BuildTable<T>(IEnumerable<T> assets, Func<T, string> pathOf) where T : class
    {
        var table = new Dictionary<string, T?>(StringComparer.Ordinal);
        var exact = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in assets)
        {
            string path = pathOf(a);
            table[path] = a;
            exact.Add(path);
        }
        foreach (var a in assets)
        {
            string bare = WithoutExtension(pathOf(a));
            if (exact.Contains(bare)) continue;
            if (table.TryGetValue(bare, out var other) && other != a) table[bare] = null;
            else table[bare] = a;
        }
        return table;
    }
}
