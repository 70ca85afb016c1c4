namespace Platform.Assets;

/// <summary>Reads one bundle (or one content file) for the providers that share it.</summary>
internal abstract class BundleLoader
{
    protected BundleLoader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The key under which its package shares it.</summary>
    public string Key { get; set; } = string.Empty;

    public int RefCount { get; set; }
    public EOperationStatus Status { get; protected set; } = EOperationStatus.None;
    public string Error { get; protected set; } = string.Empty;
    public bool IsDone => Status is EOperationStatus.Succeed or EOperationStatus.Failed;

    public void Start()
    {
        if (Status != EOperationStatus.None) return;
        Status = EOperationStatus.Processing;
        try { OnStart(); }
        catch (Exception e) { Fail(e); }
    }

    public void Update()
    {
        if (Status != EOperationStatus.Processing) return;
        try { OnUpdate(); }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>Finishes the read on the calling thread.</summary>
    public void WaitForAsyncComplete()
    {
        Start();
        if (Status != EOperationStatus.Processing) return;
        try { OnWait(); }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>The asset's stored bytes, or null when the bundle lacks it.</summary>
    public abstract byte[]? ReadAsset(string assetPath);

    /// <summary>Ready-made objects for a path (loaders of code-made assets); null reads the bytes instead.</summary>
    public virtual Engine.Asset[]? ReadObjects(string assetPath, Type type) => null;

    /// <summary>Whether the package destroys the objects made from this loader when it unloads them.</summary>
    public virtual bool OwnsObjects => true;

    public abstract void Unload();

    protected abstract void OnStart();
    protected abstract void OnUpdate();
    protected abstract void OnWait();

    /// <summary>Told once when the read fails, with the error text (on the thread that saw it).</summary>
    public Action<string>? Failed { get; set; }

    protected void Fail(Exception e)
    {
        Status = EOperationStatus.Failed;
        Error = e is IOException or InvalidDataException or UnauthorizedAccessException ? e.Message : e.GetType().Name + ": " + e.Message;
        var failed = Failed;
        Failed = null;
        failed?.Invoke(Error);
    }
}
