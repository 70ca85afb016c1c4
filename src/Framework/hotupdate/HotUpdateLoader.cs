using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace FrameWork;

/// <summary>
/// Loads the game's code once per launch: the supplementary metadata images, then the four game modules
/// in order on a pool of worker threads, keeping the last one (the game assembly). Holds the code assets
/// it read as a resource user and gives them back when disposed. Main thread only, apart from the workers.
/// </summary>
internal sealed partial class HotUpdateLoader : IDisposable, IManagedResourceUser
{
    public const string entryClassName = "GameEntry";

    private static readonly string[] ModuleFiles = { "Proto.dll.bytes", "Config.dll.bytes", "Battle.dll.bytes", "Game.dll.bytes" };

    public Assembly? assembly;
    private readonly List<string> _resList;

    public HotUpdateLoader() => _resList = new List<string>();

    public List<string> resList => _resList;

    /// <summary>The worker threads of the last load; kept so that their end can be observed.</summary>
    internal Thread[] workers { get; private set; } = Array.Empty<Thread>();

    /// <summary>The whole load; true when the four modules are loaded and <see cref="assembly"/> is set.</summary>
    public async Task<bool> LoadHotfixCode(CancellationToken token)
    {
        InitAotTypes();
        if (token.IsCancellationRequested) return false;
        var exit = new AsyncCompleteOperation();
        var queue = new ConcurrentQueue<WorkItem>();
        try
        {
            workers = StartThreadPool(exit, queue);
            Log.Info(string.Format("start dll load thread pool size {0}", workers.Length));
            if (!await LoadAot(queue, token)) return false;

            AsyncCompleteOperation<(Assembly? module, int code)>? handle = null;
            foreach (var file in ModuleFiles)
            {
                if (token.IsCancellationRequested) return false;
                byte[]? bytes = await LoadDllAsset(file);
                if (bytes == null)
                {
                    Log.Error("load dll " + file + " fail: the code file is missing or not trusted");
                    return false;
                }
                if (handle == null) handle = new AsyncCompleteOperation<(Assembly? module, int code)>();
                else handle.Reset();
                handle.error = string.Empty;
                string name = file[..^".bytes".Length];
                await LoadAssembly(queue, new WorkItem { name = name, aotWorker = false, bytes = bytes, operation = handle });
                var (module, _) = await handle.WaitResult(token);
                if (module == null)
                {
                    Log.Error("load dll " + name + " fail " + handle.error);
                    return false;
                }
                if (file == "Game.dll.bytes") assembly = module;
            }
            return !token.IsCancellationRequested;
        }
        finally
        {
            exit.isDone = true;
        }
    }

    /// <summary>The public static method of that name of "GameEntry" in the game assembly, or null.</summary>
    public MethodInfo? GetMethod(string method) =>
        assembly?.GetType(entryClassName)?.GetMethod(method, BindingFlags.Public | BindingFlags.Static);

    public void Dispose()
    {
        ((IManagedResourceUser)this).UnloadAssets();
        ResourceManager.UnloadUnusedResources();
        assembly = null;
    }

    private static Task LoadAssembly(ConcurrentQueue<WorkItem> queue, WorkItem item)
    {
        queue.Enqueue(item);
        return Task.CompletedTask;
    }

    /// <summary>The raw bytes of a code file in "HotFix", or null when missing or not matching the signed manifest.</summary>
    private async Task<byte[]?> LoadDllAsset(string dllPath)
    {
        var asset = await ResourceManager.LoadAsset<TextAsset>(this, AssetDefine.HotfixCodePath, dllPath);
        if (asset == null) return null;
        byte[] bytes = asset.Bytes;
        return HotfixCodeTrust.Check(dllPath, bytes) ? bytes : null;
    }
}
