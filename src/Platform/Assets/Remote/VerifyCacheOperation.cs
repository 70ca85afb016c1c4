using System.Security.Cryptography;

namespace Platform.Assets;

/// <summary>
/// Reads every bundle the cache holds for the manifest in use and evicts those whose bytes no longer
/// hash to the manifest's SHA-256, so that the update in progress downloads them again instead of the
/// game finding them damaged once it runs.
/// </summary>
public sealed class VerifyCacheOperation : RemoteOperation
{
    private readonly HostPlayMode? _mode;

    internal VerifyCacheOperation(HostPlayMode? mode) => _mode = mode;

    /// <summary>The bundles removed as damaged.</summary>
    public int Evicted { get; private set; }

    protected override Task Run()
    {
        if (_mode == null) return Task.CompletedTask;
        var cache = _mode.Cache;
        foreach (var bundle in _mode.Manifest.Bundles)
        {
            if (!cache.IsCached(bundle)) continue;
            string hash;
            try
            {
                using var file = File.OpenRead(cache.PathOf(bundle.FileName));
                hash = Convert.ToHexStringLower(SHA256.HashData(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                hash = "unreadable: " + e.Message;
            }
            if (string.Equals(hash, bundle.FileHash, StringComparison.OrdinalIgnoreCase)) continue;
            cache.Evict(bundle, "its bytes no longer match the manifest's SHA-256");
            Evicted++;
        }
        return Task.CompletedTask;
    }
}
