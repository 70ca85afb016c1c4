using Engine;

namespace Platform.Assets;

/// <summary>
/// The shared load of one asset (or scene) of a package: one per location and type, counted by the
/// handles that hold it. It waits for its bundle, then turns the stored bytes into objects.
/// </summary>
internal abstract class ProviderBase : AsyncOperationBase
{
    private BundleLoader? _loader;

    protected ProviderBase(ResourcePackage package, string key, AssetInfo? info, string location, string? resolveError)
    {
        Package = package;
        Key = key;
        Info = info;
        Location = location;
        ResolveError = resolveError;
    }

    public ResourcePackage Package { get; }
    public string Key { get; }
    public AssetInfo? Info { get; }
    public string Location { get; }
    private string? ResolveError { get; }

    /// <summary>Live handles of this provider.</summary>
    public int RefCount { get; set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>False when the objects belong to whoever made them (they are not destroyed on unload).</summary>
    protected bool OwnsObjects { get; private set; } = true;

    protected override void OnStart()
    {
        if (Info == null)
        {
            // A location the package does not know is the caller's to report; it is only warned of here.
            string error = ResolveError ?? "unknown location";
            Log.Warning($"failed to load {Location} from package {Package.PackageName}: {error}");
            Fail(error);
            return;
        }
        _loader = Package.AcquireLoader(Info);
        Step();
    }

    protected override void OnUpdate()
    {
        _loader?.Update();
        Step();
    }

    protected override bool OnWaitForAsyncComplete()
    {
        _loader?.WaitForAsyncComplete();
        Step();
        return IsDone || OnForceStep();
    }

    /// <summary>A forced step after the bytes are in (scene activation); false when nothing could move.</summary>
    protected virtual bool OnForceStep() => false;

    private void Step()
    {
        if (IsDone || _loader == null) return;
        if (!_loader.IsDone)
        {
            Progress = 0.25f;
            return;
        }
        if (_loader.Status == EOperationStatus.Failed)
        {
            FailLoad(_loader.Error);
            return;
        }
        Progress = 0.5f;
        OwnsObjects = _loader.OwnsObjects;
        if (this is AssetProvider assets && _loader.ReadObjects(Info!.AssetPath, assets.AssetType) is { } objects)
        {
            if (objects.Length == 0)
            {
                string error = $"package {Package.PackageName} has no asset at {Location}";
                Log.Warning($"failed to load {Location} from package {Package.PackageName}: {error}");
                Fail(error);
            }
            else assets.TakeObjects(objects);
            return;
        }
        byte[]? bytes;
        try
        {
            bytes = _loader.ReadAsset(Info!.AssetPath);
        }
        catch (Exception e)
        {
            FailLoad(e.Message);
            return;
        }
        if (bytes == null)
        {
            FailLoad($"bundle {Info!.BundleName} does not hold {Info.AssetPath}");
            return;
        }
        try
        {
            OnBytesLoaded(new AssetData(Info!.AssetPath, bytes));
        }
        catch (Exception e)
        {
            FailLoad(e is InvalidDataException or NotSupportedException ? e.Message : e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Turns the bytes into objects and calls <see cref="Succeed"/> (now or on a later update).</summary>
    protected abstract void OnBytesLoaded(AssetData data);

    protected void FailLoad(string error)
    {
        Log.Error($"failed to load {Location} from package {Package.PackageName}: {error}");
        Fail(error);
    }

    protected void Done() => Succeed();

    /// <summary>The asset path this load is filed under in its package.</summary>
    public string PathKey => Info?.AssetPath ?? Location;

    /// <summary>Frees what the load made and gives its bundle back; answers that bundle's loader.</summary>
    public BundleLoader? Destroy()
    {
        if (IsDestroyed) return null;
        IsDestroyed = true;
        if (!IsDone) AbortOperation();
        OnDestroy();
        var loader = _loader;
        if (loader != null) Package.ReleaseLoader(loader);
        _loader = null;
        return loader;
    }

    protected abstract void OnDestroy();

    protected void DestroyAssets(IEnumerable<Asset> assets)
    {
        if (!OwnsObjects) return;
        foreach (var a in assets)
            if (a.IsAlive) EngineObject.DestroyImmediate(a);
    }
}
