using Engine;
using Platform.Assets;

namespace FrameWork;

public sealed partial class ResourceManager
{
    private static ResourcePackage LoadPackage => AssetSystem.DefaultPackage;

    /// <summary>Loads the asset at folder/name for the user; null when it fails or the game is shutting down.</summary>
    public static Task<T?> LoadAsset<T>(IManagedResourceUser user, string abName, string assetName) where T : Asset =>
        LoadAssetAwaitable<T>(user, abName, assetName, default, withToken: false);

    /// <summary>The same, ending with null (and nothing logged) when the token is cancelled; other failures are logged.</summary>
    public static Task<T?> LoadAsset<T>(IManagedResourceUser user, string abName, string assetName, CancellationToken cancellationToken) where T : Asset =>
        LoadAssetAwaitable<T>(user, abName, assetName, cancellationToken, withToken: true);

    /// <summary>Callback form: returns at once; <paramref name="func"/> (or, when given, <paramref name="funcExt"/>) gets the result.</summary>
    public static void LoadAsset<T>(IManagedResourceUser user, string abName, string assetName, Action<T?>? func, Action<T[]?>? funcExt = null) where T : Asset
    {
        string path = GetAssetPath(abName, assetName);
        RunDetached(LoadAssetAsync(user, path, func, funcExt));
    }

    private static async Task<T?> LoadAssetAwaitable<T>(IManagedResourceUser user, string abName, string assetName, CancellationToken token, bool withToken) where T : Asset
    {
        if (GameManager.gameDestroyed || Live is not { } manager) return null;
        string path = GetAssetPath(abName, assetName);
        if (manager._loadedAssets.TryGetValue(path, out var entry))
        {
            bool joined = Join(manager, entry, user, path);
            await WaitDone(entry.assetHandle);
            if (joined && Failed(entry.assetHandle)) GiveBackFailed(manager, entry, user, path);
            return (entry.assetHandle as AssetHandle)?.AssetObject as T;
        }
        if (GameManager.gameDestroyed) return null;
        var handle = LoadPackage.LoadAssetAsync<T>(path, 0);
        var created = Register(manager, handle, user, path);
        if (!withToken)
        {
            await handle.Task;
        }
        else
        {
            try
            {
                await Completion(handle, token);
            }
            catch (OperationCanceledException)
            {
                return null;
            }
            catch (Exception e)
            {
                Log.Error(string.Format("加载资源 {0} 失败 {1}", path, e));
                return null;
            }
        }
        if (Failed(handle)) GiveBackFailed(manager, created, user, path);
        return handle.AssetObject as T;
    }

    /// <summary>Callback load by full asset path; with <paramref name="funcExt"/> the file's sub-assets of type T are delivered as an array.</summary>
    public static async Task LoadAssetAsync<T>(IManagedResourceUser user, string assetName, Action<T?>? func, Action<T[]?>? funcExt = null) where T : Asset
    {
        if (GameManager.gameDestroyed || Live is not { } manager) return;
        string path = assetName;
        if (!manager._loadedAssets.TryGetValue(path, out var entry))
        {
            HandleBase handle = funcExt != null ? LoadPackage.LoadAllAssetsAsync<T>(path, 0) : LoadPackage.LoadAssetAsync<T>(path, 0);
            entry = Register(manager, handle, user, path);
            await handle.Task;
            if (Failed(handle)) GiveBackFailed(manager, entry, user, path);
        }
        else
        {
            bool joined = Join(manager, entry, user, path);
            await WaitDone(entry.assetHandle);
            if (joined && Failed(entry.assetHandle)) GiveBackFailed(manager, entry, user, path);
        }
        Deliver(entry.assetHandle, func, funcExt);
    }

    private static void Deliver<T>(HandleBase? handle, Action<T?>? func, Action<T[]?>? funcExt) where T : Asset
    {
        bool usable = handle is { IsValid: true, Status: EOperationStatus.Succeed };
        if (funcExt != null)
        {
            if (usable && handle is AllAssetsHandle all)
            {
                var objects = all.AllAssetObjects;
                var copy = new T[objects.Count];
                for (int i = 0; i < copy.Length; i++) copy[i] = (objects[i] as T)!;
                funcExt(copy);
            }
            else
            {
                funcExt(null);
            }
            return;
        }
        func?.Invoke(usable && handle is AssetHandle single ? single.AssetObject as T : null);
    }

    /// <summary>Synchronous load on the main thread; null when it fails or the game is shutting down.</summary>
    public static T? LoadAssetSync<T>(IManagedResourceUser user, string abName, string assetName) where T : Asset
    {
        if (GameManager.gameDestroyed || Live is not { } manager) return null;
        string path = GetAssetPath(abName, assetName);
        if (manager._loadedAssets.TryGetValue(path, out var entry))
        {
            if (entry.assetHandle is not AssetHandle existing) return null;
            bool joined = Join(manager, entry, user, path);
            if (!existing.IsDone) existing.WaitForAsyncComplete();
            if (joined && Failed(existing)) GiveBackFailed(manager, entry, user, path);
            return existing.AssetObject as T;
        }
        if (GameManager.gameDestroyed) return null;
        var handle = LoadPackage.LoadAssetAsync<T>(path, 0);
        var created = Register(manager, handle, user, path);
        handle.WaitForAsyncComplete();
        if (Failed(handle)) GiveBackFailed(manager, created, user, path);
        return handle.AssetObject as T;
    }

    /// <summary>A new entry counted for its creator, in place before the load finishes so that later loads join it.</summary>
    private static HandlerRef Register(ResourceManager manager, HandleBase handle, IManagedResourceUser user, string path)
    {
        var entry = new HandlerRef(handle);
        entry.Load();
        manager._loadedAssets[path] = entry;
        user.OnLoadRes(path);
        return entry;
    }

    /// <summary>Counts the user once per entry; true when this call added its reference.</summary>
    private static bool Join(ResourceManager manager, HandlerRef entry, IManagedResourceUser user, string path)
    {
        if (!user.OnLoadRes(path)) return false;
        entry.Load();
        return true;
    }

    /// <summary>
    /// The handle's end, or a cancellation of <paramref name="token"/>. Resumes through the main
    /// thread's context directly: Task.WaitAsync would first pass through a pool thread, so the load
    /// would end whenever that thread got to it instead of at the next pump.
    /// </summary>
    private static Task Completion(HandleBase handle, CancellationToken token)
    {
        if (handle.IsDone || !token.CanBeCanceled) return handle.Task;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = token.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), done);
        handle.Completed += _ =>
        {
            registration.Dispose();
            done.TrySetResult();
        };
        return done.Task;
    }

    private static async Task WaitDone(HandleBase? handle)
    {
        while (handle != null && !handle.IsDone) await EngineAsync.NextFrame();
    }

    private static bool Failed(HandleBase? handle) => handle is { Status: EOperationStatus.Failed };

    /// <summary>
    /// A load that failed gives its reference back at once and drops the path from its user's list,
    /// whether or not the package is initialised; the last reference removes and releases the entry.
    /// </summary>
    private static void GiveBackFailed(ResourceManager manager, HandlerRef entry, IManagedResourceUser user, string path)
    {
        bool held = user.resList.Remove(path);
        if (!held) return;
        if (!manager._loadedAssets.TryGetValue(path, out var current) || current != entry) return;
        manager.CountDown(path, entry);
    }
}
