/*
 * Drives a node's life cycle from two passes: InternalUpdate runs the pending dirty actions, then
 * the children and Update, while LateInternalUpdate runs the late actions, such as those bound to
 * showing and hiding. Code asks for work by setting a bit in _dirty or _lateDirty, and Dispatch
 * runs the action registered for that bit. Visibility combines the node's own wish (enabled) with
 * its parent's permission (resumed), and the outcome is recorded in _disabled by OnEnable and
 * OnDisable. Actions must be registered before their bits can run, and destroyed nodes are skipped
 * by both passes.
 */
using System.Numerics;
using Engine;
using FrameWork.Stack;

namespace FrameWork;

/// <summary>
/// Base of every window, sub-window and 3D node: owns one scene object made from an object template
/// (or handed to it), a tree of child nodes, life-cycle flags, two sets of pending actions run by
/// the window manager's pumps, and a cancellation source. A node is a plain object: only the
/// manager's pumps (and, through them, parents) move it along.
/// </summary>
public abstract partial class NodeBase : IManagedResourceUser, ITaskCancellation
{
    /// <summary>
    /// Bits of _flags, each a separate power of two so that setting one leaves the others alone.
    /// Awake, Started, Destroyed and Initialized go through SetOneWay in their properties and
    /// cannot be cleared there.
    /// </summary>
    private const int FlagActive = 0x1;
    private const int FlagAwake = 0x2;
    private const int FlagStarted = 0x4;
    private const int FlagEnabled = 0x8;
    private const int FlagResumed = 0x10;
    private const int FlagDestroyed = 0x20;
    private const int FlagInitialized = 0x40;
    private const int FlagFirstLoad = 0x80;
    private protected const int FlagClickEventBlock = 0x10000;
    private const int FlagClosing = 0x20000;
    /// <summary>
    /// While this bit is clear, both the enabled setter and SetActive return at once, so a request
    /// made then is dropped rather than remembered.
    /// </summary>
    private const int FlagShouldSetActive = 0x10000000;

    /// <summary>
    /// The two maps are separate, so one bit may have an action in each: this one is read by
    /// InternalUpdate, the other by LateInternalUpdate.
    /// </summary>
    private readonly Dictionary<IntegerBit, Action> _dirtyActions;
    private readonly Dictionary<IntegerBit, Action> _lateDirtyActions;
    protected Engine.Animation? _animation;
    protected readonly List<NodeBase> children;
    /// <summary>
    /// Asset hashes recorded by OnLoadRes without duplicates; UnloadAssets hands them back through
    /// resList.
    /// </summary>
    protected readonly List<string> managedResList;
    protected SceneObject? _gameObject;
    protected Transform? _parentTransform;
    protected bool _releaseOnClose;
    private Action<NodeBase, NodeDisbleState>? _onDisabled;
    private bool _delayPosIsLocal;
    private Vector3? _delayedLocalPos;
    private Vector3? _delayedLocalRotation;
    protected int _flags;
    private IntegerBit _dirty;
    private IntegerBit _lateDirty;
    /// <summary>
    /// Set by Start; until then InternalUpdate pumps the children but does not call this node's
    /// Update.
    /// </summary>
    private bool _uiStarted;
    protected NodeBase? _parent;
    /// <summary>
    /// The state last applied by OnEnable or OnDisable, as opposed to enabled, which is a wish that
    /// may still wait for the late pass. While true, InternalUpdate stops after the dirty actions.
    /// </summary>
    protected bool _disabled;
    protected bool _isFirstEnable;
    /// <summary>
    /// The reason passed to onDisabled listeners. It is stored ahead of time because OnDisable may
    /// run later, in the late pass.
    /// </summary>
    private NodeDisbleState _disableState;
    private CancellationTokenSource? _cancellationTokenSource;
    private ulong _stackId;
    private int _animTask;

    /// <summary>The window manager handed this node to a caller of a show: it keeps its name against a duplicate.</summary>
    internal bool handedOutByShow;

    public static int layerUI;
    public static int layerMaskUI;
    public static int layerDefault;
    public static int layerMaskDefault;
    public static string prefabPath;
    protected const string animOpen = "anim_open";
    protected const string animClose = "anim_close";

    /// <summary>
    /// Trace ids, one per method name, registered once in the static constructor and shared by all
    /// node types.
    /// </summary>
    private static readonly ulong _loadMethodId;
    private static readonly ulong _initMethodId;
    private static readonly ulong _createSubUIMethodId;
    private static readonly ulong _createInitializedMethodId;
    private static readonly ulong _createUnInitializedMethodId;
    private static readonly ulong _createChildMethodId;
    private static readonly ulong _createMethodId;
    private static readonly ulong _onInitMethodId;
    private static readonly ulong _awakeMethodId;
    private static readonly ulong _createInternalMethodId;
    private static readonly ulong _onLoadFinishMethodId;

    static NodeBase()
    {
        // Comes before the NameToLayer calls below, which look layers up by name.
        UILayers.EnsureDefined();
        // Templates cached in one engine run are dropped when the next one starts; the handler
        // reads _uiBaseDic when it fires, not here.
        Engine.Hosting.EngineHost.Started += _ => ClearCaches();
        layerUI = LayerNames.NameToLayer("UI");
        // Turns a layer index into a one-bit mask, for example index 5 into 32. The & 31 keeps the
        // shift within the 32 bits of an int.
        layerMaskUI = 1 << (layerUI & 31);
        layerDefault = LayerNames.NameToLayer("Default");
        layerMaskDefault = 1 << (layerDefault & 31);
        _uiBaseDic = new Dictionary<string, CacheGameObject>();
        prefabPath = "Prefabs";
        _loadMethodId = StackTrace.RegisterTrace("NodeBase<T>.Load");
        _initMethodId = StackTrace.RegisterTrace("NodeBase<T>.Init");
        _createSubUIMethodId = StackTrace.RegisterTrace("NodeBase<T>.CreateSubUI");
        _createInitializedMethodId = StackTrace.RegisterTrace("NodeBase<T>.CreateInitialized");
        _createUnInitializedMethodId = StackTrace.RegisterTrace("NodeBase<T>.CreateUnInitialized");
        _createChildMethodId = StackTrace.RegisterTrace("NodeBase<T>.CreateChild");
        _createMethodId = StackTrace.RegisterTrace("NodeBase<T>.Create");
        _onInitMethodId = StackTrace.RegisterTrace("NodeBase<T>.OnInit");
        _awakeMethodId = StackTrace.RegisterTrace("NodeBase<T>.Awake");
        _createInternalMethodId = StackTrace.RegisterTrace("NodeBase<T>.CreateInternal");
        _onLoadFinishMethodId = StackTrace.RegisterTrace("NodeBase<T>.OnLoadFinish");
    }

    protected NodeBase()
    {
        _dirtyActions = new Dictionary<IntegerBit, Action>();
        _lateDirtyActions = new Dictionary<IntegerBit, Action>();
        children = new List<NodeBase>();
        managedResList = new List<string>();
        _delayPosIsLocal = true;
        _isFirstEnable = true;
    }

    // ---- identity ----

    /// <summary>The UI name: key of the manager's tables and of the template cache, and the template's asset name.</summary>
    public abstract string name { get; }

    public override string ToString() => string.Format("{0} {1}", GetType().FullName, name);

    protected virtual string packagePath => "";

    /// <summary>
    /// When overridden to false, the first OnEnable skips the open animation and later ones still
    /// play it.
    /// </summary>
    protected virtual bool playOpenAnimForFirstLoad => true;

    /// <summary>True for 2D windows, false for 3D nodes; a tree never mixes the two.</summary>
    public virtual bool isUi => false;

    public SceneObject? gameObject => _gameObject;

    public Transform? transform => _gameObject?.Transform;

    public NodeBase? parent => _parent;

    public Engine.Animation? animation => _animation;

    public bool releaseOnClose
    {
        get => _releaseOnClose;
        set => _releaseOnClose = value;
    }

    public bool activeSelf => _gameObject != null && _gameObject.ActiveSelf;

    internal ulong stackId
    {
        get => _stackId;
        set => _stackId = value;
    }

    // ---- resources ----

    public virtual List<string> resList => managedResList;

    /// <summary>
    /// Returns true only when the hash is newly recorded. The same hash passed twice gives true,
    /// then false, and leaves one entry in the list; an empty hash is logged and refused.
    /// </summary>
    public virtual bool OnLoadRes(string assetHash)
    {
        if (string.IsNullOrEmpty(assetHash))
        {
            Log.Error("asset hash  empty " + assetHash);
            return false;
        }
        if (managedResList.Contains(assetHash)) return false;
        managedResList.Add(assetHash);
        return true;
    }

    public virtual void UnloadAssets() => ResourceManager.UnloadAsset(resList);

    // ---- flags ----

    private bool GetFlag(int flag) => (_flags & flag) != 0;

    private void SetFlag(int flag, bool value)
    {
        if (value) _flags |= flag;
        else _flags &= ~flag;
    }

    private bool active
    {
        get => GetFlag(FlagActive);
        set => SetFlag(FlagActive, value);
    }

    private bool isAwake
    {
        get => GetFlag(FlagAwake);
        // The refusal text says that a node once awake cannot go back to sleep, and to close it
        // with enable = false instead.
        set => SetOneWay(FlagAwake, value, "ui 一旦唤醒就不能休眠，请使用enable = false来关闭界面");
    }

    private bool started
    {
        get => GetFlag(FlagStarted);
        set => SetOneWay(FlagStarted, value, "ui 一旦开始就不能停止，请使用enable = false来关闭界面");
    }

    public bool destroyed => GetFlag(FlagDestroyed);

    private bool _destroyed
    {
        get => GetFlag(FlagDestroyed);
        set => SetOneWay(FlagDestroyed, value, "ui 一旦销毁就不能恢复");
    }

    public bool initialized
    {
        get => GetFlag(FlagInitialized);
        private set => SetOneWay(FlagInitialized, value, "ui 一旦初始化就不能还原");
    }

    protected bool firstLoad
    {
        get => GetFlag(FlagFirstLoad);
        private set => SetFlag(FlagFirstLoad, value);
    }

    protected bool isClosing
    {
        get => GetFlag(FlagClosing);
        private set => SetFlag(FlagClosing, value);
    }

    protected bool _shouldSetActive
    {
        get => GetFlag(FlagShouldSetActive);
        set => SetFlag(FlagShouldSetActive, value);
    }

    private protected bool GetFlagBit(int flag) => GetFlag(flag);

    private protected void SetFlagBit(int flag, bool value) => SetFlag(flag, value);

    /// <summary>A one-way flag takes only true; clearing it is refused with an error line.</summary>
    private void SetOneWay(int flag, bool value, string refusal)
    {
        // Returns before SetFlag, so a refused clear leaves the flag as it was; setting true again
        // changes nothing.
        if (!value)
        {
            Log.Error(refusal);
            return;
        }
        SetFlag(flag, true);
    }

    // ---- pending actions ----

    public void RegisterDirtyAction(IntegerBit dirty, Action action) => Register(_dirtyActions, dirty, action);

    public void RegisterLateDirtyAction(IntegerBit dirty, Action action) => Register(_lateDirtyActions, dirty, action);

    private static void Register(Dictionary<IntegerBit, Action> map, IntegerBit dirty, Action action)
    {
        // The first binding wins: a second action for the same bit is logged and dropped, so
        // unregister the bit before binding another.
        if (!map.TryAdd(dirty, action)) Log.Error(string.Format("dirty bit {0} is used", dirty));
    }

    public void UnRegisterDirtyAction(IntegerBit dirty, Action? action = null)
    {
        // Looks in the late map only if the normal map had no entry. For a bit bound in both, the
        // first call removes the normal action and a second call removes the late one.
        if (!_dirtyActions.Remove(dirty)) _lateDirtyActions.Remove(dirty);
    }

    protected void SetDirty(IntegerBit dirty = IntegerBit.One) => _dirty |= dirty;

    protected internal void SetDirtyBase(IntegerBit dirty = IntegerBit.One) => _dirty |= dirty;

    public void ClearDirty(IntegerBit dirty = IntegerBit.One) => _dirty &= ~dirty;

    public void SetLateDirty(IntegerBit dirty = IntegerBit.One) => _lateDirty |= dirty;

    private void SetLateDirtyBase(IntegerBit dirty = IntegerBit.One) => _lateDirty |= dirty;

    public void ClearLateDirty(IntegerBit dirty = IntegerBit.One) => _lateDirty &= ~dirty;

    protected bool HasDirty(IntegerBit dirty) => (_dirty & dirty) != 0;

    protected bool HasLateDirty(IntegerBit dirty) => (_lateDirty & dirty) != 0;

    /// <summary>
    /// Looks through the whole subtree, so that work pending in a grandchild still brings the late
    /// pass down through a child with nothing of its own to do.
    /// </summary>
    private bool hasLateDirty
    {
        get
        {
            if (_lateDirty != 0) return true;
            foreach (var c in children)
                if (c != null && c.hasLateDirty) return true;
            return false;
        }
    }

    /// <summary>
    /// Runs the bound actions of the pending bits 0 to 30 in ascending order. The set is read again
    /// at every step: a higher bit set by an action runs in the same pass, a lower one waits.
    /// A bit without an action stays pending.
    /// </summary>
    private static void Dispatch(ref IntegerBit bits, Dictionary<IntegerBit, Action> map)
    {
        for (int i = 0; i <= 30; i++)
        {
            var bit = (IntegerBit)(1u << i);
            if ((bits & bit) != 0 && map.TryGetValue(bit, out var action))
            {
                // Cleared before the call, so an action that sets its own bit again stays pending
                // for the next pass instead of losing the request.
                bits &= ~bit;
                action?.Invoke();
            }
            // Stops once no higher bit is pending. With Start and Enable set (1 + 4 = 5), step 0
            // runs Start and leaves 4, step 1 finds nothing, and step 2 runs Enable, leaves 0 and
            // breaks.
            if (i == 30 || (uint)bits <= (uint)bit) break;
        }
    }

    // ---- pumps ----

    internal void InternalUpdate()
    {
        if (destroyed) return;
        // Runs before the _disabled check, so a hidden node still handles its dirty actions, and a
        // Start run here lets Update follow in the same pass.
        if (_dirty != 0) Dispatch(ref _dirty, _dirtyActions);
        if (_disabled) return;
        // Count is read at each step, so a child appended during the loop is updated in this pass
        // too.
        for (int i = 0; i < children.Count; i++) children[i].InternalUpdate();
        if (_uiStarted) Update();
    }

    internal void LateInternalUpdate()
    {
        if (destroyed) return;
        if (!_gameObject.Alive()) return;
        // There is no _disabled check here, unlike in InternalUpdate: a hidden node must still be
        // able to run the action that shows it.
        if (_lateDirty != 0) Dispatch(ref _lateDirty, _lateDirtyActions);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child._gameObject.Alive() && child.hasLateDirty) child.LateInternalUpdate();
        }
    }

    // ---- showing and hiding ----

    /// <summary>The node's own wish to be shown; takes effect in the next late pump.</summary>
    public bool enabled
    {
        get => GetFlag(FlagEnabled);
        set
        {
            if (!_shouldSetActive) return;
            if (value && !enabled)
            {
                SetFlag(FlagEnabled, true);
                // Drops the opposite request first, so that only the latest wish is pending:
                // hiding and then showing before the late pass leaves Enable alone.
                _lateDirty &= ~(IntegerBit.Enable | IntegerBit.Disable);
                SetLateDirtyBase(IntegerBit.Enable);
                // Children are told at once, while this node's own change waits for its late bit.
                SetChildrenActive(true);
            }
            else if (!value && enabled)
            {
                SetFlag(FlagEnabled, false);
                _lateDirty &= ~(IntegerBit.Enable | IntegerBit.Disable);
                SetLateDirtyBase(IntegerBit.Disable);
                SetChildrenActive(false);
            }
        }
    }

    private void SetChildrenActive(bool bActive)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child that does not itself wish to be shown is left alone, so showing the parent
            // does not reveal a child that was hidden on purpose.
            if (child.enabled) child.resumed = bActive;
        }
    }

    /// <summary>
    /// The parent's permission for this node to show. Unlike enabled, a change calls OnEnable or
    /// OnDisable directly and then passes down the tree.
    /// </summary>
    private bool resumed
    {
        get => GetFlag(FlagResumed);
        set
        {
            if (value == resumed) return;
            // The hook runs directly below, so a show or hide still waiting for the late pass
            // would be out of date or a repeat.
            _lateDirty &= ~(IntegerBit.Enable | IntegerBit.Disable);
            if (resumed)
            {
                SetFlag(FlagResumed, false);
                OnDisable();
            }
            else
            {
                SetFlag(FlagResumed, true);
                // Permission alone does not show a node: one whose own wish is off goes through
                // OnDisable instead.
                if (enabled) OnEnable();
                else OnDisable();
            }
            SetChildrenActive(value);
        }
    }

    private void SetResumeWithoutNotify(bool resume) => SetFlag(FlagResumed, resume);

    public virtual void SetActive(bool bActive)
    {
        if (!_shouldSetActive) return;
        // Showing a node in the middle of closing stops the closing animation and withdraws the
        // closing state before the new wish is set.
        if (isClosing && bActive)
        {
            StopAnimation(true);
            isClosing = false;
        }
        _disableState = NodeDisbleState.Disabled;
        enabled = bActive;
        if (_gameObject != null) _gameObject.SetActive(bActive);
        // The enabled setter does nothing when the wish is unchanged, so children are told here as
        // well; for those already in the right state, resumed returns early.
        if (children.Count > 0) SetChildrenActive(bActive);
    }

    public event Action<NodeBase, NodeDisbleState>? onDisabled
    {
        add => _onDisabled += value;
        remove => _onDisabled -= value;
    }

    // ---- hooks ----

    public virtual void Update() { }

    protected virtual void Awake()
    {
        var anim = _gameObject?.GetComponent<Engine.Animation>();
        // A component without clips is ignored, so _animation stays null when there is nothing to
        // play.
        if (anim != null && anim.GetClipCount() > 0) _animation = anim;
        isAwake = true;
    }

    protected virtual void Start()
    {
        // Start is a one-time step, so its action is unbound. This is possible during Dispatch
        // because that loop counts bits rather than enumerating the map.
        UnRegisterDirtyAction(IntegerBit.Start);
        _uiStarted = true;
        started = true;
    }

    protected virtual void OnEnable()
    {
        if (!_gameObject.Alive()) return;
        firstLoad = false;
        // The object is activated before the animation is started on it.
        if (!_gameObject!.ActiveSelf) _gameObject.SetActive(true);
        // Reads _isFirstEnable before the next line clears it; the other order would make the
        // first showing look like a later one.
        if (playOpenAnimForFirstLoad || !_isFirstEnable) PlayAnimation(animOpen, null, true, true);
        _isFirstEnable = false;
        SetChildrenActive(true);
        _disabled = false;
    }

    protected virtual void OnDisable()
    {
        // The _disabled test makes repeated hides harmless: listeners are told once per hide, and
        // a listener that hides the node again returns here.
        if (!_gameObject.Alive() || _disabled) return;
        _disabled = true;
        if (_gameObject!.ActiveSelf) _gameObject.SetActive(false);
        _onDisabled?.Invoke(this, _disableState);
        SetChildrenActive(false);
    }

    protected virtual void OnDestroy()
    {
        // With both maps empty, bits still pending find no action to run; dropping the listeners
        // stops further onDisabled calls.
        _dirtyActions.Clear();
        _lateDirtyActions.Clear();
        _onDisabled = null;
    }

    public virtual void OnDrawGizmos() { }

    // ---- cancellation ----

    public virtual CancellationTokenSource? GetTokenSource(bool create = false)
    {
        if (destroyed)
        {
            Log.Error(string.Format("销毁的界面{0}不能再获取Token", this));
            // A destroyed node makes no new source even when create is true; the caller gets the
            // last one, which may be null.
            return _cancellationTokenSource;
        }
        // A cancelled source cannot be used again, so it is replaced like a missing one; work
        // started after a Cancel gets a fresh token.
        if (create && (_cancellationTokenSource == null || _cancellationTokenSource.IsCancellationRequested))
            _cancellationTokenSource = new CancellationTokenSource();
        return _cancellationTokenSource;
    }

    public virtual CancellationToken GetToken() => GetTokenSource(true)?.Token ?? CancellationToken.None;

    public virtual void Cancel() => GetTokenSource(false)?.Cancel();

    public virtual bool isCancelled
    {
        get => _cancellationTokenSource == null || _cancellationTokenSource.IsCancellationRequested;
    }

    // ---- tracing ----

    private void DebugTrace() => StackTrace.LogTrace(_stackId, LogType.Error, GetType().FullName, "T");
}
