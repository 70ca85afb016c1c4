using Engine;
using Platform.Assets;

namespace FrameWork;

/// <summary>
/// Loads assets and scenes from the asset package by folder and name, once per path, and counts the
/// distinct users (<see cref="IManagedResourceUser"/>) holding each; the last user's release gives the
/// package handle back. Main thread only. Entries are keyed by the full asset path.
/// </summary>
public sealed partial class ResourceManager : SingletonBehaviour<ResourceManager>, IManagedResourceUser
{
    public static string assetBundlePath = "assetbundle";
    public static string assetRoot = string.Empty;
    public const float updateInterval = 10.0f;
    private static int _checkMaxCount = 10;
    private static int _unloadDelayTime = 15;
    private static bool _isUnloading;

    private readonly Dictionary<string, HandlerRef> _loadedAssets = new(StringComparer.Ordinal);
    private ResourcePackage? _package;
    private bool _isLoading;
    private bool _initialized;
    private bool enableResourceCheck;
    private float _updateTick = 0f;
    private int _checkIndex;
    private int _removeCount;
    private readonly List<string> _checkClearList = new(_checkMaxCount);
    private readonly List<string> _unloadAsyncList = new();
    private readonly List<string> _resList = new();

    public ResourceManager() => enableResourceCheck = true;

    public bool isReady { get; private set; }

    public List<string> resList => _resList;

    /// <summary>The manager's own holdings; it gives nothing back.</summary>
    public void UnloadAssets() { }

    /// <summary>Entries of the loaded-asset table (tests and diagnostics).</summary>
    internal IReadOnlyDictionary<string, HandlerRef> LoadedAssets => _loadedAssets;

    internal static bool IsUnloading => _isUnloading;

    // Kept as the manager's state for diagnostics; nothing decides on them.
    internal bool IsLoading => _isLoading;
    internal bool Initialized => _initialized;
    internal bool ResourceCheckEnabled => enableResourceCheck;
    internal float UpdateTick => _updateTick;
    internal int CheckIndex => _checkIndex;

    protected override void OnAwake()
    {
        assetRoot = App.DataPath + "/RawResources";
        if (App.IsPlaying) KeepAcrossLoads(SceneObject);
    }

    /// <summary>
    /// Takes the package "DefaultPackage" (created and initialised by the patch flow) and makes it the
    /// default; false, with an error line, when the package system has no such package.
    /// </summary>
    public Task<bool> Init()
    {
        var package = AssetSystem.TryGetPackage(AssetDefine.DefaultAssetPackage);
        if (package == null)
        {
            Log.Error("asset package " + AssetDefine.DefaultAssetPackage + " does not exist");
            return Task.FromResult(false);
        }
        AssetSystem.SetDefaultPackage(package);
        _package = package;
        isReady = true;
        return Task.FromResult(true);
    }

    /// <summary>Shuts the package system down and removes the manager. The loaded-asset table is kept.</summary>
    public override void Destroy()
    {
        _package = null;
        AssetSystem.Destroy();
        _checkClearList.Clear();
        _unloadAsyncList.Clear();
        isReady = false;
        _isLoading = false;
        _initialized = false;
        base.Destroy();
    }

    /// <summary>"Assets/RawResources/" + folder (backslashes as slashes) + "/" + name; an empty part is logged.</summary>
    public static string GetAssetPath(string abName, string assetName)
    {
        if (string.IsNullOrEmpty(abName) || string.IsNullOrEmpty(assetName))
            Log.Error("加载资源错误,资源目录为空 abName " + abName + ", assetName " + assetName);
        return "Assets/RawResources/" + (abName ?? string.Empty).Replace('\\', '/') + "/" + assetName;
    }

    /// <summary>Records a path for the deferred-unload list (nothing releases it: use the immediate unloads).</summary>
    public void UnloadAssetAsync(string abName) => _unloadAsyncList.Add(abName);

    public void UnloadAssetsAsync(List<string>? managedResList)
    {
        if (managedResList == null) return;
        _unloadAsyncList.AddRange(managedResList);
    }

    internal IReadOnlyList<string> DeferredUnloads => _unloadAsyncList;

    private void UpdateUnloadAssets()
    {
        UnloadAsset(_unloadAsyncList);
    }

    public void ForceExecuteAssetCheck()
    {
        _checkIndex = 0;
        int maxCount = _checkMaxCount;
        int delay = _unloadDelayTime;
        _checkMaxCount = 0;
        _unloadDelayTime = 0;
        AssetCheck();
        _checkMaxCount = maxCount;
        _unloadDelayTime = delay;
    }

    private void AssetCheck()
    {
        if (_removeCount > 4) _removeCount = 0;
        _checkClearList.Clear();
    }

    /// <summary>A fresh engine run.</summary>
    internal static void ResetStatics() => _isUnloading = false;

    private static ResourceManager? Live => HasInstance() ? StoredInstance : null;
}
