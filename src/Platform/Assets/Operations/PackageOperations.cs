using Engine;

namespace Platform.Assets;

/// <summary>
/// A package's initialisation: it reads what the package holds on the device, so it runs at once when it
/// starts; whoever waits on it goes on in the same frame.
/// </summary>
public sealed class InitializationOperation : AsyncOperationBase
{
    private readonly Func<string?> _run;

    internal InitializationOperation(Func<string?> run) => _run = run;

    protected override void OnStart()
    {
        try
        {
            OnUpdate();
        }
        catch (Exception e)
        {
            // As the frame tick ends an operation whose step throws.
            Log.Exception(e);
            Fail("user abort");
        }
    }

    protected override void OnUpdate()
    {
        string? error = _run();
        if (error == null) Succeed();
        else Fail(error);
    }

    protected override bool OnWaitForAsyncComplete()
    {
        OnUpdate();
        return true;
    }
}

/// <summary>Unloads a scene that a package loaded.</summary>
public sealed class UnloadSceneOperation : AsyncOperationBase
{
    private readonly ResourcePackage? _package;
    private readonly SceneHandle _handle;
    private SceneOperation? _engineOp;

    internal UnloadSceneOperation(ResourcePackage? package, SceneHandle handle)
    {
        _package = package;
        _handle = handle;
    }

    protected override void OnStart()
    {
        var scene = _handle.SceneObject;
        if (_package == null || scene == null || !scene.IsLoaded)
        {
            Fail($"scene {_handle.SceneName} is not loaded");
            return;
        }
        _engineOp = SceneManager.UnloadSceneAsync(scene);
    }

    protected override void OnUpdate()
    {
        if (_engineOp is not { IsDone: true }) return;
        if (_engineOp.Failed)
        {
            Fail($"the engine did not unload scene {_handle.SceneName}");
            return;
        }
        if (_handle.Provider is SceneProvider p) _package!.DestroyProvider(p);
        Succeed();
    }
}

/// <summary>Unloads every asset without handles, then every bundle nothing reads (on its first update).</summary>
public sealed class UnloadUnusedAssetsOperation : AsyncOperationBase
{
    private readonly Func<IEnumerable<ResourcePackage>> _packages;

    internal UnloadUnusedAssetsOperation(Func<IEnumerable<ResourcePackage>> packages) => _packages = packages;

    protected override void OnStart() { }

    protected override void OnUpdate()
    {
        foreach (var p in _packages()) p.UnloadUnusedNow();
        Succeed();
    }
}
