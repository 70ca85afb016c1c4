namespace Platform.Assets;

/// <summary>A content file and where it goes.</summary>
public sealed record CollectedAsset(string AssetPath, string FilePath, string BundleName);

/// <summary>
/// Gathers a content folder into assets: every file with a known extension becomes the asset
/// "{asset root}/{relative path}", held by the bundle of its folder. The packer and the editor
/// simulation mode use the same rule, so both see the same locations.
/// </summary>
public static class ContentCollector
{
    /// <summary>Asset path prefix of content files.</summary>
    public const string DefaultAssetRoot = "Assets/RawResources";

    /// <summary>File extensions that are content (templates and scenes are JSON; text assets; PNG textures; WAVE sounds).</summary>
    public static readonly IReadOnlySet<string> ContentExtensions = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        ".json", ".txt", ".bytes", ".png", ".wav",
    };

    /// <summary>Collects the folder's content files in ordinal path order. Throws when two assets share a location.</summary>
    public static List<CollectedAsset> Collect(string contentFolder, string packageName, string assetRoot = DefaultAssetRoot)
    {
        if (!Directory.Exists(contentFolder)) throw new DirectoryNotFoundException("content folder not found: " + contentFolder);
        string root = Path.GetFullPath(contentFolder);
        var list = new List<CollectedAsset>();
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.Split('/').Any(part => part.StartsWith('.'))) continue;
            if (!ContentExtensions.Contains(Path.GetExtension(file))) continue;
            string folder = Path.GetDirectoryName(rel)?.Replace('\\', '/') ?? string.Empty;
            list.Add(new CollectedAsset(assetRoot + "/" + rel, file, BundleNameOf(packageName, folder)));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.AssetPath, b.AssetPath));
        var table = AssetLocations.BuildTable(list, a => a.AssetPath);
        var clash = table.FirstOrDefault(kv => kv.Value == null);
        if (clash.Key != null)
        {
            var owners = list.Where(a => AssetLocations.WithoutExtension(a.AssetPath) == clash.Key).Select(a => a.AssetPath);
            throw new InvalidDataException($"assets share the location {clash.Key}: {string.Join(", ", owners)}");
        }
        return list;
    }

    /// <summary>"{package}_{folder with '/' as '_'}", lower case; files at the top go to "{package}_root".</summary>
    public static string BundleNameOf(string packageName, string folder)
    {
        string part = folder.Length == 0 ? "root" : folder.Replace('/', '_').Replace(' ', '_');
        return (packageName + "_" + part).ToLowerInvariant();
    }
}
