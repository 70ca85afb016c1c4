using System.Text;
using Engine;

namespace Platform.Assets;

/// <summary>
/// The host (and web) mode: the manifest in use is the last verified one saved in the cache, else the
/// shipped one, else an empty one; bundles are read from the cache when verified there, else from
/// the shipped files when the built-in query accepts them.
/// </summary>
internal sealed class HostPlayMode(string packageName, HostPlayModeParameters parameters) : ManifestPlayMode(packageName)
{
    private readonly Dictionary<string, PackageBundle> _bundles = new(StringComparer.Ordinal);

    public PackageCache Cache { get; } = new(packageName);
    public ManifestTrust Trust { get; } = new(packageName);
    public HostPlayModeParameters Parameters => parameters;
    public string? SavedVersion { get; private set; }

    public IRemoteServices Remote => parameters.RemoteServices ?? throw new InvalidOperationException($"package {PackageName} has no remote services");

    private string BuildinFolder => Path.Combine(parameters.ResolveBuildinRoot(), PackageName);

    public override void Initialize()
    {
        if (TryLoadCached(out var cached))
        {
            Use(cached);
            return;
        }
        if (TryLoadBuildin(out var shipped))
        {
            Use(shipped);
            return;
        }
        Use(new PackageManifest { PackageName = PackageName });
    }

    private bool TryLoadCached(out PackageManifest manifest)
    {
        manifest = null!;
        if (!File.Exists(Cache.VersionFile)) return false;
        string version = File.ReadAllText(Cache.VersionFile).Trim();
        try
        {
            if (!PackageManifest.IsValidVersion(version)) throw new InvalidDataException($"the saved version is not usable: '{version}'");
            string path = Cache.ManifestFileOf(version);
            string sig = path + ".sig";
            if (!File.Exists(path) || !File.Exists(sig)) return false;
            manifest = CheckManifest(File.ReadAllBytes(path), File.ReadAllBytes(sig), version, path, fromServer: false);
            SavedVersion = version;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or ManifestRefusedException)
        {
            Log.Warning($"package {PackageName}: the cached manifest is not used: {e.Message}");
            return false;
        }
    }

    private bool TryLoadBuildin(out PackageManifest manifest)
    {
        manifest = null!;
        string versionFile = Path.Combine(BuildinFolder, PackageManifest.VersionFileNameOf(PackageName));
        if (!File.Exists(versionFile)) return false;
        string version = File.ReadAllText(versionFile).Trim();
        if (!PackageManifest.IsValidVersion(version)) return false;
        string path = Path.Combine(BuildinFolder, PackageManifest.FileNameOf(PackageName, version));
        if (!File.Exists(path)) return false;
        manifest = PackageManifest.FromJson(File.ReadAllText(path), path);
        if (manifest.PackageName != PackageName) return false;
        CheckCacheNames(manifest, path);
        return true;
    }

    /// <summary>Every bundle it lists can be downloaded into the cache under its file name.</summary>
    private void CheckCacheNames(PackageManifest manifest, string source)
    {
        foreach (var b in manifest.Bundles)
        {
            if (Cache.FileNameProblem(b.FileName) is { } problem)
                throw new InvalidDataException($"manifest {source}: bundle file name '{RequestPackageVersionOperation.Printable(b.FileName)}' {problem}");
        }
    }

    /// <summary>
    /// Parses a manifest once its signature checks and its sequence is not older than the one accepted
    /// before; one from a server must also carry a sequence and an expiry time still ahead. Throws
    /// <see cref="ManifestRefusedException"/> for a refusal by those rules, <see cref="InvalidDataException"/>
    /// for any other fault, with the reason.
    /// </summary>
    public PackageManifest CheckManifest(byte[] bytes, byte[] signature, string version, string source, bool fromServer = true)
    {
        if (!ManifestSignature.Verify(bytes, signature, parameters.ManifestPublicKey, out string why))
            throw new InvalidDataException($"manifest {source} is refused: {why}");
        var manifest = PackageManifest.FromJson(Encoding.UTF8.GetString(bytes), source);
        if (manifest.PackageName != PackageName) throw new InvalidDataException($"manifest {source} belongs to package {manifest.PackageName}");
        if (manifest.PackageVersion != version) throw new InvalidDataException($"manifest {source} is of version {manifest.PackageVersion}, not {version}");
        CheckCacheNames(manifest, source);
        foreach (var b in manifest.Bundles)
        {
            if (b.FileHash.Length != 64 || b.FileCRC.Length != 8) throw new InvalidDataException($"manifest {source}: bundle {b.BundleName} lacks its hashes");
        }
        if (Trust.Refusal(manifest, fromServer, DateTimeOffset.UtcNow) is { } refusal) throw new ManifestRefusedException($"manifest {source} is refused: {refusal}");
        return manifest;
    }

    /// <summary>
    /// Saves a verified manifest (and, when asked, its version), raises the accepted sequence and makes it
    /// the one in use. Files that already hold these bytes are not written again (a read-only complete cache works).
    /// </summary>
    public void UseRemoteManifest(PackageManifest manifest, byte[] bytes, byte[] signature, bool saveVersion)
    {
        string path = Cache.ManifestFileOf(manifest.PackageVersion);
        PackageCache.WriteIfChanged(path, bytes);
        PackageCache.WriteIfChanged(path + ".sig", signature);
        Trust.Accept(manifest.Sequence);
        if (saveVersion)
        {
            PackageCache.WriteIfChanged(Cache.VersionFile, System.Text.Encoding.UTF8.GetBytes(manifest.PackageVersion));
            SavedVersion = manifest.PackageVersion;
        }
        Use(manifest);
    }

    private void Use(PackageManifest manifest)
    {
        _bundles.Clear();
        foreach (var b in manifest.Bundles) _bundles[b.BundleName] = b;
        UseManifest(manifest);
    }

    /// <summary>Whether the shipped copy of a bundle can be used.</summary>
    public bool IsBuildin(PackageBundle bundle) =>
        parameters.BuildinQueryServices?.Query(PackageName, bundle.FileName, bundle.FileCRC) == true
        && File.Exists(Path.Combine(BuildinFolder, bundle.FileName));

    /// <summary>The bundles of the manifest in use that are neither cached nor shipped.</summary>
    public List<PackageBundle> MissingBundles() => Manifest.Bundles.Where(b => !Cache.IsCached(b) && !IsBuildin(b)).ToList();

    public override string LoaderKeyOf(AssetInfo asset) => "bundle:" + asset.BundleName;

    public override BundleLoader CreateLoader(AssetInfo asset)
    {
        var bundle = _bundles[asset.BundleName];
        // A bundle neither verified in the cache nor shipped is never read: its loader fails with "not found".
        bool cached = Cache.IsCached(bundle);
        string path = cached ? Cache.PathOf(bundle.FileName)
            : IsBuildin(bundle) ? Path.Combine(BuildinFolder, bundle.FileName)
            : Path.Combine(Cache.DownloadFolder, "not-downloaded", bundle.FileName);
        var loader = new BundleFileLoader(new DecryptFileInfo(bundle.BundleName, path, bundle.ContentCRC), parameters.DecryptionServices);
        // Damaged in the cache after its download: drop it, so the next update finds it missing and fetches it again.
        if (cached) loader.Failed = error => Cache.Evict(bundle, error);
        return loader;
    }
}
