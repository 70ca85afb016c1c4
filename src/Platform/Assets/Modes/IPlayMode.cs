namespace Platform.Assets;

/// <summary>
/// A package's source of assets. Each mode answers where an asset lives and makes the loader that
/// reads it; a host mode adds remote version and manifest requests, downloads and a cache behind
/// the same two calls.
/// </summary>
internal interface IPlayMode
{
    string PackageVersion { get; }

    /// <summary>Prepares the mode (reads or builds its manifest). Throws with the reason on failure.</summary>
    void Initialize();

    /// <summary>The asset at a location, or null with the reason.</summary>
    AssetInfo? Resolve(string location, out string error);

    /// <summary>The key under which loaders are shared (one per bundle).</summary>
    string LoaderKeyOf(AssetInfo asset);

    BundleLoader CreateLoader(AssetInfo asset);
}
