using Engine;
using Platform.Assets;

namespace FrameWork;

public sealed partial class ResourceManager
{
    /// <summary>Gives back every path of the list, then empties it (also when nothing could be given back).</summary>
    public static void UnloadAsset(List<string>? managedResList)
    {
        if (managedResList == null) return;
        foreach (string path in managedResList.ToArray()) UnloadAsset(path);
        managedResList.Clear();
    }

    /// <summary>Gives back one reference to the asset at that full path (ignored before the package is initialised).</summary>
    public static void UnloadAsset(string assetPath)
    {
        if (!UnloadGateOpen(out var manager)) return;
        if (!manager._loadedAssets.TryGetValue(assetPath, out var entry)) return;
        manager.CountDown(assetPath, entry);
    }

    private static bool UnloadGateOpen(out ResourceManager manager)
    {
        manager = Live!;
        return manager != null && manager._package is { InitializeStatus: EOperationStatus.Succeed };
    }

    /// <summary>One reference less; the last one removes the entry, releases its handle and unloads the unused asset.</summary>
    private void CountDown(string path, HandlerRef entry)
    {
        if (!entry.Release()) return;
        _loadedAssets.Remove(path);
        var handle = entry.assetHandle;
        switch (handle)
        {
            case SceneHandle scene:
                scene.UnloadAsync();
                break;
            case AssetHandle or AllAssetsHandle:
                handle.Release();
                break;
            default:
                Log.Error(string.Format("未识别的资源句柄: {0}", handle));
                break;
        }
        (_package ?? (AssetSystem.HasDefaultPackage ? AssetSystem.DefaultPackage : null))?.TryUnloadUnusedAsset(path);
    }

    /// <summary>Releases, once at a time, every asset that nothing holds; a request while one runs is ignored.</summary>
    public static void UnloadUnusedResources()
    {
        if (_isUnloading) return;
        RunDetached(ReleaseUnused());
    }

    /// <summary>Lets a task run on without a caller; what it throws is logged when it ends.</summary>
    private static void RunDetached(Task task)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted) Log.Exception(task.Exception!.InnerException ?? task.Exception);
            return;
        }
        task.ContinueWith(static t => Log.Exception(t.Exception!.InnerException ?? t.Exception!),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static async Task ReleaseUnused()
    {
        _isUnloading = true;
        try
        {
            await AssetSystem.UnloadUnusedAssetsAsync().Task;
            GC.Collect();
        }
        finally
        {
            _isUnloading = false;
        }
        Log.Info("UnloadUnused finish");
    }
}
