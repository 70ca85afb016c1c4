/*
 * Ties a window node to the canvas, raycast and mask machinery. Depth changes only set a dirty
 * bit; UpdateDepth, registered in Awake, later turns the level into a canvas sorting order, passes
 * the bit to the children and moves the global mask along. A stored mask request is acted on in
 * OnEnable, which pushes the window onto UIGlobalMask's stack, and OnDisable or OnDestroy resumes
 * clicks for it. Template settings are applied in either Awake or Start, depending on the holder's
 * own flag, and feed the same request and depth fields.
 */
using Engine;
using Engine.UI;

namespace FrameWork;

/// <summary>
/// The node class of every 2D window: a canvas whose sorting order follows a depth level, an
/// optional modal-mask request, click blocking through a canvas group, and settings read from a
/// <see cref="UISettingHolder"/> in the template.
/// </summary>
public abstract class UIBase : NodeBase
{
    /// <summary>
    /// Bound on the squared RGBA distance, so two colours count as equal when they lie less than
    /// about 0.00001 apart.
    /// </summary>
    private const float ColorEpsilon = 9.9999994e-11f;

    protected Canvas? _canvas;
    protected CanvasGroup? canvasGroup;
    private EDepthLevel _depth;
    /// <summary>
    /// Level that ResetDepthToDefault returns to; the depthLevel setter moves it too,
    /// SetDepthWithoutSettingDefault leaves it alone.
    /// </summary>
    public EDepthLevel defaultDepth;
    /// <summary>
    /// While false, the blockMaskParam setter replaces the requested colour with
    /// UIGlobalMask.defaultColor.
    /// </summary>
    protected bool enablePresetMaskColor;
    private BlockMaskParam? _blockMaskParam;
    private readonly bool _isTryPlayBgm;
    protected UISettingHolder? _settingHolder;

    protected UIBase() => _isTryPlayBgm = true;

    public override bool isUi => true;

    /// <summary>Whether showing the window may try to play its background music (for the game modules).</summary>
    public virtual bool isTryPlayBgm => _isTryPlayBgm;

    public Canvas? canvas => _canvas;

    protected bool clickEventBlock
    {
        get => GetFlagBit(FlagClickEventBlock);
        private set => SetFlagBit(FlagClickEventBlock, value);
    }

    // ---- depth ----

    public EDepthLevel depthLevel
    {
        get => _depth;
        set
        {
            if (value == _depth) return;
            SetDirtyBase(IntegerBit.Depth);
            _depth = value;
            defaultDepth = value;
        }
    }

    /// <summary>The level plus every window ancestor's level.</summary>
    public EDepthLevel globalDepth
    {
        get
        {
            // Levels add up along the unbroken chain of UIBase parents: 5 inside 20 inside 100
            // gives 125. The walk ends at the first parent that is not a UIBase.
            int sum = (int)_depth;
            for (var p = _parent as UIBase; p != null; p = p._parent as UIBase) sum += (int)p._depth;
            return (EDepthLevel)sum;
        }
    }

    public void SetActive(bool bActive, EDepthLevel level)
    {
        // The level goes in before activation because OnEnable may start masking, and the mask
        // takes its own depth from globalDepth at that moment.
        if (level != _depth) depthLevel = level;
        base.SetActive(bActive);
    }

    public void SetDepthWithoutSettingDefault(EDepthLevel depthLevel)
    {
        _depth = depthLevel;
        SetDirtyBase(IntegerBit.Depth);
    }

    public void ResetDepthToDefault()
    {
        _depth = defaultDepth;
        SetDirtyBase(IntegerBit.Depth);
    }

    private void UpdateDepth()
    {
        // Only a parentless window with a non-zero level gets a canvas made for it; others without
        // one leave below with no sorting order.
        if (_canvas == null && _parent == null && _depth != 0)
        {
            if (!_gameObject.Alive())
            {
                SetDirtyBase(IntegerBit.Depth);
                return;
            }
            _canvas = _gameObject!.AddComponent<Canvas>();
            _gameObject.AddComponent<GraphicRaycaster>();
        }
        if (_canvas == null) return;
        if (_gameObject == null || !_gameObject.ActiveInHierarchy)
        {
            // An inactive window keeps the bit set, so the order can be applied by a later pass
            // once it is active.
            SetDirtyBase(IntegerBit.Depth);
            return;
        }
        int order = (int)_depth + (_parent is UIBase p ? (int)p._depth : 0);
        UIManager.SetSortOrder(_canvas, order);
        // A child's order includes its parent's level, so the children must recompute theirs as
        // well.
        foreach (var child in children) child.SetDirtyBase(IntegerBit.Depth);
        var mask = UIManager.instance.globalMask;
        // The mask's depth is derived from this window's, so it has to follow or it would no
        // longer lie directly behind.
        if (mask != null && mask.current.ui == this) mask.UpdateLayerDepth(this);
    }

    // ---- hooks ----

    protected override void Awake()
    {
        base.Awake();
        _settingHolder = GetComponent<UISettingHolder>();
        if (_settingHolder != null && !_settingHolder.setting.applySettingInStart) ApplyUISettingHolder();
        RegisterDirtyAction(IntegerBit.Depth, UpdateDepth);
        _canvas = _gameObject!.GetComponent<Canvas>();
        if (_canvas == null && _gameObject.Transform.ChildCount == 1) _canvas = _gameObject.Transform.GetChild(0).SceneObject.GetComponent<Canvas>();
        // With the level still 0, the template canvas's own sorting order is adopted as the level,
        // but only if that canvas overrides sorting.
        if (_canvas != null && _depth == 0 && _canvas.OverrideSorting) _depth = (EDepthLevel)_canvas.SortingOrder;
    }

    protected override void Start()
    {
        base.Start();
        if (_settingHolder != null && _settingHolder.setting.applySettingInStart) ApplyUISettingHolder();
    }

    private void ApplyUISettingHolder()
    {
        if (_settingHolder == null) return;
        if (!_settingHolder.CheckAnyOptionEnable(false, this)) return;
        var setting = _settingHolder.setting;
        if (setting.enableBlockMaskSetting)
        {
            // Callback, fade time and close flag are carried over from the present request,
            // because the template supplies only colour state and colour.
            var current = _blockMaskParam ?? BlockMaskParam.DefaultBlock();
            var request = new BlockMaskParam
            {
                colorState = setting.blockMaskSetting.colorState,
                color = enablePresetMaskColor && !setting.applyBlockMaskColor ? current.color : setting.blockMaskSetting.color,
                onClickMask = current.onClickMask,
                fadeTime = current.fadeTime,
                closeMaskOnClick = current.closeMaskOnClick,
            };
            // Goes through the setter, so the template colour survives only when
            // enablePresetMaskColor is true; otherwise the default colour replaces it there.
            blockMaskParam = request;
        }
        if (setting.enableDepthLevel)
        {
            var level = setting.DepthLevelRuntime;
            if (level != _depth)
            {
                SetDirtyBase(IntegerBit.Depth);
                _depth = level;
                defaultDepth = level;
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (destroyed) return;
        if (_blockMaskParam is not { } request) return;
        var mask = UIManager.instance.globalMask;
        // Already the masked window: pushing again would put a second entry for it on the stack.
        if (mask != null && mask.current.ui == this) return;
        UIManager.instance.IgnoreClickEvent(name, false);
        mask?.SetAtBottomOf(this, request);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_blockMaskParam != null) UIManager.instance.ResumeClickEvent();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_blockMaskParam != null) UIManager.instance.ResumeClickEvent();
    }

    // ---- mask request ----

    public BlockMaskParam? blockMaskParam
    {
        get => _blockMaskParam;
        set
        {
            if (destroyed) return;
            if (value is { } request)
            {
                var old = _blockMaskParam ?? new BlockMaskParam { color = new Color(0, 0, 0, 0), onClickMask = null, colorState = 0, fadeTime = 0 };
                if (SameRequest(old, request)) return;
                if (!enablePresetMaskColor) request.color = UIGlobalMask.defaultColor;
                _blockMaskParam = request;
                UIManager.instance.globalMask?.UpdateMaskParam(this, request);
                return;
            }
            if (_blockMaskParam == null) return;
            var mask = UIManager.instance.globalMask;
            // A request cannot be withdrawn while the mask is showing for this active window; the
            // request is kept and an error logged.
            if (mask != null && mask.current.ui == this && _gameObject.Alive() && _gameObject!.ActiveSelf)
            {
                Log.Error(string.Format("{0}遮罩状态不能修改遮罩参数", this));
                return;
            }
            // Clicks are resumed here because OnDisable and OnDestroy skip that step once the
            // request is null.
            UIManager.instance.ResumeClickEvent(name);
            _blockMaskParam = null;
        }
    }

    private static bool SameRequest(BlockMaskParam a, BlockMaskParam b)
    {
        if (a.colorState != b.colorState) return false;
        if (!Equals(a.onClickMask, b.onClickMask)) return false;
        float dr = a.color.R - b.color.R, dg = a.color.G - b.color.G, db = a.color.B - b.color.B, da = a.color.A - b.color.A;
        if (dr * dr + dg * dg + db * db + da * da >= ColorEpsilon) return false;
        float diff = MathF.Abs(a.fadeTime - b.fadeTime);
        // Relative tolerance of one millionth: at a fade time of 0.5 the difference must stay
        // under 0.0000005. The tiny second term lets two zero times compare as equal, since 0 < 0
        // would fail.
        return diff < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a.fadeTime), MathF.Abs(b.fadeTime)), float.Epsilon * 8f);
    }

    /// <summary>The request, or the default one stored quietly (the mask is not told) when there is none.</summary>
    public BlockMaskParam GetBlockMaskOrDefault()
    {
        if (_blockMaskParam == null) _blockMaskParam = BlockMaskParam.DefaultBlock();
        return _blockMaskParam.Value;
    }

    // ---- clicks ----

    /// <summary>Stops (true) or resumes (false) taking clicks through the window's canvas group.</summary>
    public void IgnoreClickEvent(bool flag)
    {
        // a scene object destroyed from outside counts as none: the bulk resume goes on to the other windows
        if (!_gameObject.Alive()) return;
        if (canvasGroup == null)
        {
            canvasGroup = _gameObject!.GetComponent<CanvasGroup>();
            if (canvasGroup == null)
            {
                canvasGroup = _gameObject.AddComponent<CanvasGroup>();
                canvasGroup.IgnoreParentGroups = false;
            }
        }
        canvasGroup.BlocksRaycasts = !flag;
    }

    protected void CloseByClickMask(PointerEventData eventData) => Close();

    // ---- helpers ----

    public UIBase GetRoot()
    {
        UIBase root = this;
        while (root._parent is UIBase p) root = p;
        return root;
    }

    public Button? GetButton(string? path = null) => GetComponent<Button>(path);

    public Image? GetImage(string? path = null) => GetComponent<Image>(path);

    public RectTransform? GetRectTransform(string? path = null) => GetComponent<RectTransform>(path);
}
