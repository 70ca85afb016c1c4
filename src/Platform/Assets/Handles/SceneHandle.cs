using Engine;

namespace Platform.Assets;

/// <summary>A hold on a scene loaded from a package.</summary>
public sealed class SceneHandle : HandleBase
{
    private readonly ResourcePackage _package;

    internal SceneHandle(SceneProvider provider, ResourcePackage package) : base(provider) => _package = package;

    private SceneProvider? Scene => Provider as SceneProvider;

    /// <summary>The loaded scene; null while loading, after a failure or once unloaded.</summary>
    public Scene? SceneObject => Scene?.Scene;

    public string SceneName => Scene?.SceneName ?? string.Empty;

    /// <summary>Lets a load started suspended activate (its scene is built on the next update).</summary>
    public bool UnSuspend()
    {
        if (Scene == null) return false;
        Scene.AllowActivation = true;
        return true;
    }

    /// <summary>Makes the loaded scene the active one.</summary>
    public bool ActivateScene() => SceneObject is { IsLoaded: true } s && SceneManager.SetActiveScene(s);

    /// <summary>Unloads the scene and ends this load; fails when the scene is not loaded or the engine refuses.</summary>
    public UnloadSceneOperation UnloadAsync() => _package.UnloadSceneAsync(this);
}
