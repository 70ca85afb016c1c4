namespace Platform.Assets;

public sealed partial class ResourcePackage
{
    private HostPlayMode? HostMode => _mode as HostPlayMode;

    private HostPlayMode RequireHostMode(string what)
    {
        ThrowIfDestroyed();
        return HostMode ?? throw new InvalidOperationException($"package {PackageName}: {what} needs the host or web mode, initialised");
    }

    /// <summary>Asks the resource server for the latest version, optionally with a time stamp against caches on the way.</summary>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = true, int timeout = 60)
    {
        var op = new RequestPackageVersionOperation(RequireHostMode("a version request"), appendTimeTicks, timeout);
        OperationSystem.Start(op);
        return op;
    }

    /// <summary>Fetches, checks and uses the manifest of a version; with <paramref name="autoSaveVersion"/> that version is kept for the next start.</summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool autoSaveVersion = true, int timeout = 60)
    {
        var op = new UpdatePackageManifestOperation(RequireHostMode("a manifest update"), packageVersion, autoSaveVersion, timeout);
        OperationSystem.Start(op);
        return op;
    }

    /// <summary>Evicts the cached bundles whose bytes no longer match the manifest in use (read off the main thread).</summary>
    public VerifyCacheOperation VerifyCacheAsync()
    {
        ThrowIfDestroyed();
        var op = new VerifyCacheOperation(HostMode);
        OperationSystem.Start(op);
        return op;
    }

    /// <summary>A downloader of every bundle of the manifest in use that is neither cached nor shipped (started by its BeginDownload).</summary>
    public ResourceDownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout = 60)
    {
        var mode = RequireHostMode("a downloader");
        return new ResourceDownloaderOperation(mode, mode.MissingBundles(), downloadingMaxNumber, failedTryAgain, timeout);
    }

    /// <summary>Deletes the cached files that the manifest in use does not need.</summary>
    public ClearUnusedCacheFilesOperation ClearUnusedCacheFilesAsync()
    {
        ThrowIfDestroyed();
        var op = new ClearUnusedCacheFilesOperation(HostMode);
        OperationSystem.Start(op);
        return op;
    }

    /// <summary>The package's cache folder (host and web modes).</summary>
    public string? CacheFolder => HostMode?.Cache.Folder;
}
