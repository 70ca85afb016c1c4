/*
 * Turns a manifest into a location table and answers Resolve from it, leaving subclasses to obtain
 * the manifest and make the loaders. A subclass's Initialize must hand its manifest to
 * UseManifest; until then the table is empty and no location resolves.
 */
namespace Platform.Assets;

/// <summary>Shared location look-up over a manifest.</summary>
internal abstract class ManifestPlayMode : IPlayMode
{
    private Dictionary<string, PackageAsset?> _locations = new(StringComparer.Ordinal);

    protected ManifestPlayMode(string packageName) => PackageName = packageName;

    public string PackageName { get; }
    public PackageManifest Manifest { get; private set; } = new();
    public string PackageVersion => Manifest.PackageVersion;

    public abstract void Initialize();

    protected void UseManifest(PackageManifest manifest)
    {
        Manifest = manifest;
        _locations = AssetLocations.BuildTable(manifest.Assets, a => a.AssetPath);
    }

    public AssetInfo? Resolve(string location, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrEmpty(location))
        {
            error = "the location is empty";
            return null;
        }
        if (!_locations.TryGetValue(location, out var asset))
        {
            error = $"package {PackageName} has no asset at {location}";
            return null;
        }
        // The table holds null where assets share an extensionless path: with "UI/Logo.png" and
        // "UI/Logo.json", "UI/Logo" stops here while both full paths still resolve.
        if (asset == null)
        {
            error = $"location {location} is ambiguous in package {PackageName}: give the file extension";
            return null;
        }
        return new AssetInfo(asset.AssetPath, asset.BundleName, asset.FileHash);
    }

    public abstract string LoaderKeyOf(AssetInfo asset);
    public abstract BundleLoader CreateLoader(AssetInfo asset);
}
