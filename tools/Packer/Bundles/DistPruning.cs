using FrameWork;
using Platform.Assets;

namespace Packer.Bundles;

/// <summary>
/// After a pack, a package folder keeps the version just packed and the one before it (a client that
/// read the version file a moment ago still finds its manifest); older manifests go with their
/// signatures, and so do bundle and code files that no kept manifest lists.
/// </summary>
public static class DistPruning
{
    private const string ManifestPattern = "*.manifest.json";
    private const string SignatureSuffix = ".sig";

    /// <summary>
    /// Prunes <paramref name="packageFolder"/> around <paramref name="current"/>. The previous version
    /// is the one the version file named before this pack, else the other manifest signed last.
    /// Returns the names of the files removed.
    /// </summary>
    public static List<string> KeepCurrentAndPrevious(string packageFolder, string packageName, PackageManifest current, string? versionBefore)
    {
        string currentFile = PackageManifest.FileNameOf(packageName, current.PackageVersion);
        var others = new List<(string File, PackageManifest? Manifest)>();
        foreach (string path in Directory.EnumerateFiles(packageFolder, ManifestPattern))
        {
            string file = Path.GetFileName(path);
            if (file != currentFile) others.Add((file, TryRead(path)));
        }
        var previous = others.FirstOrDefault(o => o.Manifest != null && versionBefore != current.PackageVersion && o.Manifest.PackageVersion == versionBefore);
        if (previous.Manifest == null)
        {
            previous = others.Where(o => o.Manifest != null)
                .OrderByDescending(o => o.Manifest!.Sequence)
                .ThenByDescending(o => File.GetLastWriteTimeUtc(Path.Combine(packageFolder, o.File)))
                .FirstOrDefault();
        }

        var removed = new List<string>();
        foreach (var (file, _) in others)
        {
            if (file == previous.File) continue;
            Delete(packageFolder, file, removed);
            Delete(packageFolder, file + SignatureSuffix, removed);
        }
        var used = current.Bundles.Select(b => b.FileName).ToHashSet(StringComparer.Ordinal);
        if (previous.Manifest != null) used.UnionWith(previous.Manifest.Bundles.Select(b => b.FileName));
        foreach (string extension in new[] { AssetDefine.assetBundleExtention, CodeFileBundles.Extension })
            foreach (string path in Directory.EnumerateFiles(packageFolder, "*" + extension))
                if (!used.Contains(Path.GetFileName(path))) Delete(packageFolder, Path.GetFileName(path), removed);
        return removed;
    }

    /// <summary>A manifest that cannot be read is no version a client could use: it is pruned like an old one.</summary>
    private static PackageManifest? TryRead(string path)
    {
        try
        {
            return PackageManifest.FromJson(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static void Delete(string folder, string file, List<string> removed)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path)) return;
        File.Delete(path);
        removed.Add(file);
    }
}
