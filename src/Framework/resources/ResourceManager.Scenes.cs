using Engine;
using Platform.Assets;

namespace FrameWork;

public sealed partial class ResourceManager
{
    /// <summary>A scene's asset path: folder "Scenes/" + scene, name scene.</summary>
    public static string GetScenePath(string scene) => GetAssetPath("Scenes/" + scene, scene);

    /// <summary>
    /// Loads a scene of the package and records it for the user; false when the scene is unknown or its
    /// load fails. A scene already recorded is not loaded again: it is made the active scene.
    /// </summary>
    public static async Task<bool> LoadScene(IManagedResourceUser user, string scene, LoadSceneMode mode)
    {
        string path = GetScenePath(scene);
        var manager = instance;
        var package = LoadPackage;
        if (manager == null || !package.CheckLocationValid(path))
        {
            Log.Error("fail to load scene " + path + ": asset not exist");
            return false;
        }
        if (manager._loadedAssets.TryGetValue(path, out var existing) && existing.assetHandle is SceneHandle { IsDone: true, SceneObject: null } gone)
        {
            // The engine unloaded the recorded scene (a single-mode load of another one): load it anew.
            manager._loadedAssets.Remove(path);
            gone.Release();
        }
        else if (existing != null)
        {
            Log.Error("scene " + path + " not unloaded yet");
            await WaitDone(existing.assetHandle);
            return existing.assetHandle is SceneHandle { SceneObject.IsLoaded: true } loaded && (loaded.ActivateScene() || true);
        }
        var handle = package.LoadSceneAsync(path, mode, suspendLoad: false, priority: 100);
        var entry = new HandlerRef(handle);
        manager._loadedAssets[path] = entry;
        await handle.Task;
        if (handle.Status != EOperationStatus.Succeed)
        {
            if (manager._loadedAssets.TryGetValue(path, out var current) && current == entry) manager._loadedAssets.Remove(path);
            handle.Release();
            return false;
        }
        user.OnLoadRes(path);
        return true;
    }

    /// <summary>Unloads a scene recorded by <see cref="LoadScene"/> and drops it from the user's list.</summary>
    public static async Task UnloadScene(IManagedResourceUser user, string scene)
    {
        string path = GetScenePath(scene);
        if (Live is not { } manager || !manager._loadedAssets.TryGetValue(path, out var entry)) return;
        if (entry.assetHandle is not SceneHandle handle)
        {
            Log.Error("scene handle " + scene + " is not valid");
            return;
        }
        try
        {
            var loaded = handle.SceneObject;
            var op = handle.UnloadAsync();
            await op.Task;
            if (op.Status != EOperationStatus.Succeed && loaded is { IsLoaded: true })
            {
                var engineOp = SceneManager.UnloadSceneAsync(loaded);
                while (!engineOp.IsDone) await EngineAsync.NextFrame();
            }
        }
        finally
        {
            if (manager._loadedAssets.TryGetValue(path, out var current) && current == entry) manager._loadedAssets.Remove(path);
            user.resList.Remove(path);
        }
    }
}
