using System.Reflection;
using Engine;
using Engine.Rendering;

namespace FrameWork;

/// <summary>
/// The one registry of windows and nodes by UI name. Windows are shown by class (the class's
/// public static string "uiName" names its template), pumped every frame, ordered and blocked
/// for clicks behind modal windows; the static nodes (such as the global mask) live beside the
/// normal ones.
/// </summary>
public sealed partial class UIManager : SingletonObject<UIManager>, IManagedResourceUser, ITaskCancellation
{
    private readonly Dictionary<Type, string> _uiNameCache = new();
    private readonly Dictionary<string, NodeBase> _staticNode = new();
    private readonly Dictionary<string, NodeBase> _instances = new();
    private readonly List<IgnoreEventDelayed> _delayedIgnoreEvents = new();
    private readonly List<string> _loading = new();
    private bool _isReady;
    private Camera? _uiCamera;
    private Transform? _uiRoot;
    private UIGlobalMask? _globalMask;
    private readonly List<string> _resList = new();
    private CancellationTokenSource? _cancellationTokenSource;
    private readonly List<string> _clearList = new();
    private readonly List<NodeBase> _addList = new();

    public bool isReady => _isReady;

    public Camera? uiCamera => _uiCamera;

    public Transform? uiRoot => _uiRoot;

    public List<string> resList => _resList;


    // ---- token source (a cancelled source is kept) ----

    public CancellationTokenSource? GetTokenSource(bool create = false)
    {
        if (_cancellationTokenSource == null && create) _cancellationTokenSource = new CancellationTokenSource();
        return _cancellationTokenSource;
    }

    public CancellationToken GetToken() => GetTokenSource(true)!.Token;

    public void Cancel() => _cancellationTokenSource?.Cancel();

    public bool isCancelled => _cancellationTokenSource == null || _cancellationTokenSource.IsCancellationRequested;

    // ---- start-up ----

    /// <summary>Finds (or loads from the built-in resources) "UIRoot" with its children "Root" and "Camera".</summary>
    public override Task<bool> Init()
    {
        if (_isReady) return Task.FromResult(true);
        _isReady = false;
        UILayers.EnsureDefined();
        var root = SceneObject.Find("UIRoot");
        if (root == null)
        {
            var template = BuiltinResources.Load<ObjectTemplate>("UIRoot");
            if (template == null)
            {
                Log.Error("UIRoot 找不到!(在Resources文件夹下)");
                return Task.FromResult(false);
            }
            root = template.Instantiate();
            root.Name = "UIRoot";
        }
        EngineObject.KeepAcrossLoads(root);
        _uiRoot = root.Transform.Find("Root");
        var cameraChild = root.Transform.Find("Camera");
        // a root without its camera fails the returned task rather than the call
        if (cameraChild == null) return Task.FromException<bool>(new InvalidOperationException("UIRoot has no child Camera"));
        _uiCamera = cameraChild.SceneObject.GetComponent<Camera>();
        _isReady = true;
        return Task.FromResult(true);
    }

    // ---- finding ----

    public NodeBase? Get(string uiName)
    {
        if (uiName == null) return null;
        if (_instances.TryGetValue(uiName, out var node)) return node;
        return _staticNode.TryGetValue(uiName, out node) ? node : null;
    }

    public T? Get<T>(string uiName) where T : NodeBase => Get(uiName) as T;

    /// <summary>The value of the class's public static string field "uiName", or "" (cached per class).</summary>
    public string GetName<T>() where T : NodeBase
    {
        var type = typeof(T);
        if (_uiNameCache.TryGetValue(type, out var cached)) return cached;
        string name = ReadUiName(type);
        _uiNameCache[type] = name;
        return name;
    }

    internal static string ReadUiName(Type type) =>
        type.GetField("uiName", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string ?? string.Empty;

    // ---- registry ----

    public void ManageNode(NodeBase ui, bool staticUi = false)
    {
        if (_staticNode.ContainsKey(ui.name))
        {
            Log.Error(string.Format("static ui {0} can't be managed!", ui.name));
            return;
        }
        if (staticUi)
        {
            _staticNode[ui.name] = ui;
            return;
        }
        if (_instances.TryGetValue(ui.name, out var holder))
        {
            // the same node filed again before its scheduled removal ran: it stays
            if (holder == ui) _clearList.Remove(ui.name);
            return;
        }
        _addList.Add(ui);
    }

    public void UnManageNode(NodeBase ui)
    {
        if (_staticNode.ContainsKey(ui.name))
        {
            Log.Error(string.Format("static ui {0} can't be unmanaged!", ui.name));
            return;
        }
        // only the node's own entry: another node registered under the same name stays
        if (_instances.TryGetValue(ui.name, out var holder) && holder == ui) ScheduleRemoval(ui.name);
    }

    internal bool IsManaged(NodeBase? ui)
    {
        if (ui == null) return false;
        if (_loading.Contains(ui.name)) return true;
        return _instances.ContainsValue(ui) || _staticNode.ContainsValue(ui);
    }

    internal bool IsStatic(NodeBase ui) => _staticNode.ContainsValue(ui);

    /// <summary>Queues a name for removal at the end of the next late update, once.</summary>
    private void ScheduleRemoval(string uiName)
    {
        if (!_clearList.Contains(uiName)) _clearList.Add(uiName);
    }

    // ---- global mask ----

    public UIGlobalMask? globalMask
    {
        get
        {
            if (_globalMask == null || _globalMask.destroyed)
                _globalMask = _staticNode.TryGetValue(UIGlobalMask.uiName, out var node) ? node as UIGlobalMask : null;
            return _globalMask;
        }
    }
}
