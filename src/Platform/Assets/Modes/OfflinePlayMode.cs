/*
 * Finds a package's shipped bundles through a chain of files: the version file gives the version,
 * which names the manifest, which lists the bundles. Initialize follows that chain and throws at
 * the first broken link. Only after the checks does it fill the bundle map and location table that
 * CreateLoader and Resolve depend on.
 */
namespace Platform.Assets;

/// <summary>Bundles and manifest read from the package's folder of shipped files.</summary>
internal sealed class OfflinePlayMode(string packageName, OfflinePlayModeParameters parameters) : ManifestPlayMode(packageName)
{
    private readonly Dictionary<string, PackageBundle> _bundles = new(StringComparer.Ordinal);
    private string _folder = string.Empty;

    public override void Initialize()
    {
        _folder = Path.Combine(parameters.ResolveRoot(), PackageName);
        string versionFile = Path.Combine(_folder, PackageManifest.VersionFileNameOf(PackageName));
        if (!File.Exists(versionFile)) throw new FileNotFoundException($"package {PackageName} has no version file at {versionFile}");
        string version = File.ReadAllText(versionFile).Trim();
        // The version becomes part of a file name, so separators are refused before the path is
        // built; "1.2" for package "Main" gives "Main_1.2.manifest.json".
        if (!AssetLocations.IsPlainFileName(version)) throw new InvalidDataException($"package {PackageName} version file holds no usable version: '{version}'");
        string manifestFile = Path.Combine(_folder, PackageManifest.FileNameOf(PackageName, version));
        if (!File.Exists(manifestFile)) throw new FileNotFoundException($"package {PackageName} has no manifest for version {version} at {manifestFile}");
        var manifest = PackageManifest.FromJson(File.ReadAllText(manifestFile), manifestFile);
        if (manifest.PackageName != PackageName) throw new InvalidDataException($"manifest {manifestFile} belongs to package {manifest.PackageName}, not {PackageName}");
        foreach (var b in manifest.Bundles) _bundles[b.BundleName] = b;
        UseManifest(manifest);
    }

    /// <summary>
    /// Assets of one bundle get the same key, so they can share one loader.
    /// </summary>
    public override string LoaderKeyOf(AssetInfo asset) => "bundle:" + asset.BundleName;

    public override BundleLoader CreateLoader(AssetInfo asset)
    {
        // Assets from Resolve are found here, as FromJson rejects a manifest whose asset names an
        // unlisted bundle.
        var bundle = _bundles[asset.BundleName];
        var info = new DecryptFileInfo(bundle.BundleName, Path.Combine(_folder, bundle.FileName), bundle.ContentCRC);
        return new BundleFileLoader(info, parameters.DecryptionServices);
    }
}
