/*
 * Turns locations into shared, counted loads and decides when their memory goes. A load resolves
 * its location through the play mode, reuses or starts a provider, and wraps it in a handle;
 * bundles are read through loaders that are shared and counted in the same way. Releasing only
 * lowers counts, and the unload methods later destroy what has reached zero, providers before
 * loaders. InitializeAsync has to succeed first: until then a load still yields a handle, but its
 * provider is given an error instead of an asset.
 */
using Engine;

namespace Platform.Assets;

/// <summary>
/// A named set of assets read through one play mode. Loads share one provider per location and
/// type; handles count the callers; unused providers and bundles go when asked to unload them.
/// Main thread only.
/// </summary>
public sealed partial class ResourcePackage
{
    /// <summary>
    /// Holds the newest provider for each key. A failed provider that handles still hold is
    /// replaced here, yet stays listed in _byPath until it is destroyed.
    /// </summary>
    private readonly Dictionary<string, ProviderBase> _providers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleLoader> _loaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Lists the live providers of each asset path, whatever their type, including failed ones
    /// already replaced in _providers. Code that must reach every provider walks this one.
    /// </summary>
    private readonly Dictionary<string, List<ProviderBase>> _byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Set only after the mode's Initialize returned without throwing, so a failed initialisation
    /// leaves it null.
    /// </summary>
    private IPlayMode? _mode;
    private InitializationOperation? _initialization;

    internal ResourcePackage(string name) => PackageName = name;

    public string PackageName { get; }
    public AssetPlayMode PlayMode { get; private set; }
    public bool IsDestroyed { get; private set; }

    public EOperationStatus InitializeStatus => _initialization?.Status ?? EOperationStatus.None;

    /// <summary>Initialises the package once; a second call while it runs or after success answers the same operation.</summary>
    public InitializationOperation InitializeAsync(InitializeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        // Only a failed initialisation may be repeated; it gets a new mode and a new operation.
        if (_initialization != null && _initialization.Status != EOperationStatus.Failed) return _initialization;
        PlayMode = parameters.Mode;
        IPlayMode? mode = parameters switch
        {
            EditorSimulateModeParameters p => new EditorSimulatePlayMode(PackageName, p),
            OfflinePlayModeParameters p => new OfflinePlayMode(PackageName, p),
            MemoryModeParameters p => new MemoryPlayMode(PackageName, p),
            HostPlayModeParameters p => new HostPlayMode(PackageName, p),
            _ => null,
        };
        // The delegate returns null on success and the error text otherwise. An unsupported
        // parameter type therefore ends as a failed operation, not as an exception to the caller.
        _initialization = new InitializationOperation(() =>
        {
            if (mode == null) return $"play mode {parameters.Mode} is not available in this build";
            try
            {
                mode.Initialize();
                _mode = mode;
                return null;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
            {
                Log.Error($"package {PackageName} failed to initialise: {e.Message}");
                return e.Message;
            }
        });
        OperationSystem.Start(_initialization);
        return _initialization;
    }

    /// <summary>The version of the manifest in use (empty before initialisation).</summary>
    public string GetPackageVersion() => _mode?.PackageVersion ?? string.Empty;

    /// <summary>Whether a location names an asset of this package.</summary>
    public bool CheckLocationValid(string location) => _mode?.Resolve(location, out _) != null;

    public AssetInfo? GetAssetInfo(string location) => _mode?.Resolve(location, out _);

    // ---- loads ----

    public AssetHandle LoadAssetAsync<T>(string location, uint priority = 0) where T : Asset => LoadAssetAsync(location, typeof(T), priority);

    /// <summary>
    /// The cast holds because GetOrStart looks up keys ending in a type name or "|all", while scene
    /// keys end in "#" and a GUID, so a scene provider is not found here.
    /// </summary>
    public AssetHandle LoadAssetAsync(string location, Type type, uint priority = 0) =>
        new((AssetProvider)GetOrStart(location, type, allAssets: false));

    public AssetHandle LoadAssetSync<T>(string location) where T : Asset => LoadAssetSync(location, typeof(T));

    public AssetHandle LoadAssetSync(string location, Type type)
    {
        // Joins a load of the same asset already under way, if there is one, and waits for that.
        var handle = LoadAssetAsync(location, type);
        handle.WaitForAsyncComplete();
        return handle;
    }

    public AllAssetsHandle LoadAllAssetsAsync<T>(string location, uint priority = 0) where T : Asset => LoadAllAssetsAsync(location, typeof(T), priority);

    public AllAssetsHandle LoadAllAssetsAsync(string location, Type type, uint priority = 0) =>
        new((AssetProvider)GetOrStart(location, type, allAssets: true));

    public AllAssetsHandle LoadAllAssetsSync<T>(string location) where T : Asset
    {
        var handle = LoadAllAssetsAsync(location, typeof(T));
        handle.WaitForAsyncComplete();
        return handle;
    }

    /// <summary>
    /// Loads a scene asset. A suspended load stops once the scene's bytes are read, until
    /// <see cref="SceneHandle.UnSuspend"/>. Each call makes its own load (a scene can be loaded twice).
    /// </summary>
    public SceneHandle LoadSceneAsync(string location, LoadSceneMode mode = LoadSceneMode.Single, bool suspendLoad = false, uint priority = 100)
    {
        ThrowIfDestroyed();
        var info = Resolve(location, out string? error);
        // The GUID makes the key unique, so a second load of the same scene cannot find the first
        // one's provider.
        string key = "scene:" + location + "#" + Guid.NewGuid().ToString("N");
        var provider = new SceneProvider(this, key, info, location, error, mode, suspendLoad);
        Add(provider);
        var handle = new SceneHandle(provider, this);
        OperationSystem.Start(provider);
        return handle;
    }

    public UnloadSceneOperation UnloadSceneAsync(SceneHandle handle)
    {
        var op = new UnloadSceneOperation(IsDestroyed ? null : this, handle);
        OperationSystem.Start(op);
        return op;
    }

    /// <summary>
    /// Answers the provider for a path, type and all-assets flag, starting one if needed. Two
    /// locations that resolve to "a/b.png" share the key "a/b.png|" plus the type's full name; an
    /// unresolved location stands in for the path, and its error goes to the new provider.
    /// </summary>
    private ProviderBase GetOrStart(string location, Type type, bool allAssets)
    {
        ThrowIfDestroyed();
        if (!typeof(Asset).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not an asset type");
        var info = Resolve(location, out string? error);
        string key = (info?.AssetPath ?? location) + "|" + type.FullName + (allAssets ? "|all" : "");
        if (_providers.TryGetValue(key, out var existing) && !existing.IsDestroyed)
        {
            if (existing.Status != EOperationStatus.Failed) return existing;
            // A failed load is tried again; its holders keep the failed one.
            if (existing.RefCount <= 0) DestroyProvider(existing);
        }
        var provider = new AssetProvider(this, key, info, location, error, type, allAssets);
        Add(provider);
        OperationSystem.Start(provider);
        return provider;
    }

    private void Add(ProviderBase provider)
    {
        _providers[provider.Key] = provider;
        if (!_byPath.TryGetValue(provider.PathKey, out var list)) _byPath[provider.PathKey] = list = new List<ProviderBase>(1);
        list.Add(provider);
    }

    private AssetInfo? Resolve(string location, out string? error)
    {
        // The status is tested as well as the mode, because _mode is set inside the operation's
        // delegate, before the operation itself has succeeded.
        if (_mode == null || InitializeStatus != EOperationStatus.Succeed)
        {
            error = $"package {PackageName} is not initialised";
            return null;
        }
        var info = _mode.Resolve(location, out string why);
        error = info == null ? why : null;
        return info;
    }

    // ---- bundles ----

    internal BundleLoader AcquireLoader(AssetInfo info)
    {
        // The mode is non-null here as long as the info came from Resolve, which yields one only
        // after initialisation.
        string key = _mode!.LoaderKeyOf(info);
        // A failed loader is replaced for new callers, while earlier ones keep the instance they
        // hold. Each acquire needs one ReleaseLoader on that same instance.
        if (!_loaders.TryGetValue(key, out var loader) || loader.Status == EOperationStatus.Failed)
        {
            loader = _mode.CreateLoader(info);
            loader.Key = key;
            _loaders[key] = loader;
            loader.Start();
        }
        loader.RefCount++;
        return loader;
    }

    /// <summary>
    /// Reaching zero unloads nothing by itself, so a bundle can be picked up again before the next
    /// unload.
    /// </summary>
    internal void ReleaseLoader(BundleLoader loader) => loader.RefCount--;

    // ---- unloading ----

    /// <summary>Unloads the asset at the location (every type it was loaded as) when no handle holds it, and its bundle when nothing else reads it.</summary>
    public void TryUnloadUnusedAsset(string location)
    {
        if (IsDestroyed) return;
        var info = Resolve(location, out _);
        if (!_byPath.TryGetValue(info?.AssetPath ?? location, out var list)) return;
        // Iterates over a copy, since DestroyProvider removes entries from this list.
        foreach (var p in list.ToArray())
        {
            if (p.RefCount > 0 || p is SceneProvider) continue;
            if (DestroyProvider(p) is { RefCount: <= 0 } loader) UnloadLoader(loader);
        }
    }

    private void UnloadLoader(BundleLoader loader)
    {
        // The entry may already belong to a loader that replaced this failed one, and that must
        // stay.
        if (_loaders.TryGetValue(loader.Key, out var current) && current == loader) _loaders.Remove(loader.Key);
        loader.Unload();
    }

    /// <summary>Unloads every asset no handle holds and every bundle nothing reads, on the next update.</summary>
    public UnloadUnusedAssetsOperation UnloadUnusedAssetsAsync()
    {
        // The lambda defers the check, so a package destroyed before it is called contributes
        // nothing.
        var op = new UnloadUnusedAssetsOperation(() => IsDestroyed ? [] : [this]);
        OperationSystem.Start(op);
        return op;
    }

    internal void UnloadUnusedNow()
    {
        foreach (var p in _byPath.Values.SelectMany(static l => l).ToArray())
        {
            if (p.RefCount > 0) continue;
            // A loaded scene stays even when no handle holds it.
            if (p is SceneProvider { Scene.IsLoaded: true }) continue;
            DestroyProvider(p);
        }
        // Runs last because loaders become unused only once the providers reading them are gone.
        UnloadUnusedBundles();
    }

    /// <summary>
    /// Removes the provider from both indexes and returns the loader its Destroy hands back, if
    /// any, so the caller can decide about unloading. The identity check keeps a newer provider
    /// under the same key.
    /// </summary>
    internal BundleLoader? DestroyProvider(ProviderBase p)
    {
        if (_providers.TryGetValue(p.Key, out var current) && current == p) _providers.Remove(p.Key);
        if (_byPath.TryGetValue(p.PathKey, out var list))
        {
            list.Remove(p);
            if (list.Count == 0) _byPath.Remove(p.PathKey);
        }
        return p.Destroy();
    }

    private void UnloadUnusedBundles()
    {
        foreach (var (key, loader) in _loaders.ToArray())
        {
            if (loader.RefCount > 0) continue;
            _loaders.Remove(key);
            loader.Unload();
        }
    }

    /// <summary>Scenes that the engine unloaded on its own (a single-mode load) end their loads.</summary>
    internal void OnEngineSceneUnloaded(Scene scene)
    {
        // Scene keys are unique, so _providers misses no scene. A provider still held is only
        // detached, and UnloadUnusedNow can take it once its handles are gone.
        foreach (var p in _providers.Values.OfType<SceneProvider>().ToArray())
        {
            if (p.Scene != scene) continue;
            p.DetachScene();
            if (p.RefCount <= 0) DestroyProvider(p);
        }
    }

    /// <summary>
    /// Counts replaced failed providers too, so it can exceed the number of keys.
    /// </summary>
    internal int ProviderCount => _byPath.Values.Sum(static l => l.Count);
    internal int LoaderCount => _loaders.Count;

    /// <summary>Unloads everything: every load, asset and bundle; handles become invalid.</summary>
    internal void DestroyPackage()
    {
        if (IsDestroyed) return;
        // Ignores reference counts, and calls Destroy directly because the indexes are cleared as
        // a whole afterwards.
        foreach (var p in _byPath.Values.SelectMany(static l => l).ToArray()) p.Destroy();
        _providers.Clear();
        _byPath.Clear();
        foreach (var l in _loaders.Values) l.Unload();
        _loaders.Clear();
        IsDestroyed = true;
    }

    /// <summary>
    /// Guards the loading calls; TryUnloadUnusedAsset and DestroyPackage return quietly instead.
    /// </summary>
    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"package {PackageName} has been destroyed");
    }
}
