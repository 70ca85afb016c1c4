/*
 * Builds a manifest in memory from a folder scan, so look-ups use the same location table as
 * shipped bundles while the bytes come from loose files. Initialize must run first: it fills both
 * that table and the path map CreateLoader reads.
 */
namespace Platform.Assets;

/// <summary>Assets read file by file from the content folder, found by the packer's own rules.</summary>
internal sealed class EditorSimulatePlayMode(string packageName, EditorSimulateModeParameters parameters) : ManifestPlayMode(packageName)
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public override void Initialize()
    {
        if (string.IsNullOrEmpty(parameters.ContentRoot)) throw new ArgumentException("the content folder is not set");
        var collected = ContentCollector.Collect(parameters.ContentRoot, PackageName, parameters.AssetRoot);
        var manifest = new PackageManifest { PackageName = PackageName, PackageVersion = parameters.PackageVersion };
        // One entry per distinct bundle; FileName only repeats the bundle name, since loaders here
        // open content files instead.
        foreach (var bundle in collected.Select(c => c.BundleName).Distinct())
            manifest.Bundles.Add(new PackageBundle { BundleName = bundle, FileName = bundle });
        foreach (var c in collected)
        {
            manifest.Assets.Add(new PackageAsset { AssetPath = c.AssetPath, BundleName = c.BundleName });
            _files[c.AssetPath] = c.FilePath;
        }
        UseManifest(manifest);
    }

    /// <summary>
    /// Keyed by asset, not bundle, because each loader reads a single file.
    /// </summary>
    public override string LoaderKeyOf(AssetInfo asset) => "file:" + asset.AssetPath;

    public override BundleLoader CreateLoader(AssetInfo asset) => new ContentFileLoader(asset.AssetPath, _files[asset.AssetPath]);
}
