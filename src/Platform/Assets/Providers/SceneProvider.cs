/*
 * Loads a package scene in two stages, so reading it and activating it can happen at different
 * times. The base class fetches the bytes and passes them to OnBytesLoaded, which parks them in
 * _data. TryActivate consumes them once AllowActivation is true, tried at once, then on later
 * updates or a forced wait.
 */
using Engine;

namespace Platform.Assets;

/// <summary>A scene asset read, then (once activation is allowed) loaded into the engine's scenes.</summary>
internal sealed class SceneProvider(ResourcePackage package, string key, AssetInfo? info, string location, string? error, LoadSceneMode mode, bool suspendLoad)
    : ProviderBase(package, key, info, location, error)
{
    private AssetData? _data;

    public LoadSceneMode Mode { get; } = mode;
    public bool AllowActivation { get; set; } = !suspendLoad;
    public Scene? Scene { get; private set; }
    public string SceneName => Path.GetFileName(AssetLocations.WithoutExtension(Info?.AssetPath ?? Location));

    protected override void OnBytesLoaded(AssetData data)
    {
        _data = data;
        Progress = 0.9f;
        TryActivate();
    }

    protected override void OnUpdate()
    {
        if (_data != null) TryActivate();
        else base.OnUpdate();
    }

    protected override bool OnForceStep()
    {
        if (_data == null) return false;
        // Waiting cannot lift a held activation, so this reports that nothing moved.
        if (!AllowActivation) return false;
        TryActivate();
        return true;
    }

    private void TryActivate()
    {
        if (IsDone || _data == null || !AllowActivation) return;
        var data = _data;
        // Cleared before loading, so a later step cannot load the same bytes again.
        _data = null;
        var (scene, populateError) = AssetSystem.SceneSource.Load(SceneName, data, Mode);
        if (scene == null || populateError != null)
        {
            // Content that fails to read can still leave a partly filled scene, which must not
            // stay loaded.
            if (scene != null && scene.IsLoaded) SceneManager.UnloadScene(scene);
            FailLoad(populateError ?? "the engine refused to load the scene");
            return;
        }
        Scene = scene;
        Done();
    }

    /// <summary>Forgets the scene without unloading it (it has been unloaded elsewhere).</summary>
    public void DetachScene() => Scene = null;

    protected override void OnDestroy() => _data = null;
}
