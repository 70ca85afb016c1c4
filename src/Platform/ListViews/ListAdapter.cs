using Engine;
using Engine.UI;

namespace Platform.ListViews;

/// <summary>
/// A virtualized list on a scroll view: the content is sized to all the items, but only the items
/// in the viewport have views holders, recycled as the scroll view moves the content. Derived
/// classes make and fill the holders through the hooks below. Sits on the scroll view's object.
/// </summary>
public abstract partial class ListAdapter<TParams, TItemViewsHolder> : Script
    where TParams : ListParams, new()
    where TItemViewsHolder : BaseItemViewsHolder
{
    private TParams _parameters = new();
    private bool _autoInitIfInitFail;
    [Transient] private ScrollRect? _scroll;
    [Transient] private bool _initialized;
    [Transient] private bool _initFailureLogged;
    [Transient] private Action<System.Numerics.Vector2>? _onScrolled;

    public TParams Parameters
    {
        get => _parameters;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_initialized) throw new InvalidOperationException("the parameters of an initialised list cannot be replaced");
            _parameters = value;
            if (_scroll.Alive()) value.Bind(_scroll!);
        }
    }

    public bool IsInitialized => _initialized;

    /// <summary>When set, a failed initialisation is tried again at every update until it succeeds.</summary>
    public virtual bool autoInitIfInitFail
    {
        get => _autoInitIfInitFail;
        set => _autoInitIfInitFail = value;
    }

    /// <summary>The scroll view that moves the content (found on this object).</summary>
    public ScrollRect? ScrollView => _scroll;

    public virtual int ItemsCount => _sizes?.Count ?? 0;

    public virtual int VisibleItemsCount => _visible.Count;

    /// <summary>Seconds on the adapter's clock: scaled, or unscaled when the parameters say so.</summary>
    public float AdapterTime => Parameters.UseUnscaledTime ? Time.UnscaledElapsed : Time.Elapsed;

    /// <summary>The holder at a place among the shown holders (0 is the first shown).</summary>
    public TItemViewsHolder GetItemViewsHolder(int indexInView) => _visible[indexInView];

    public TItemViewsHolder? GetItemViewsHolderIfVisible(int itemIndex)
    {
        foreach (var vh in _visible)
            if (vh.ItemIndex == itemIndex) return vh;
        return null;
    }

    /// <summary>
    /// Binds to the scroll view and the content; false while something is missing (logged once)
    /// or the viewport has no size yet along the list's axis.
    /// </summary>
    public bool Init()
    {
        if (_initialized) return true;
        if (!_scroll.Alive()) BindScroll();
        var p = Parameters;
        if (_scroll.Alive())
        {
            if (!p.Content.Alive()) p.Content = _scroll!.Content;
            if (!p.Viewport.Alive()) p.Viewport = _scroll!.Viewport.Alive() ? _scroll.Viewport : (RectTransform)_scroll.Transform;
        }
        string? missing = !_scroll.Alive() ? "a scroll view on its object"
            : !p.Content.Alive() ? "a content panel"
            : !p.Viewport.Alive() ? "a viewport"
            : p.Content!.Parent != p.Viewport ? "its content panel directly under the viewport"
            : null;
        if (missing != null)
        {
            if (!_initFailureLogged) Log.Error($"list {Name} cannot initialise: it needs {missing}");
            _initFailureLogged = true;
            return false;
        }
        if (ViewportSize <= 0f) return false;
        if (!PrepareInit()) return false;

        _scroll!.Content = p.Content;
        _scroll.Horizontal = p.IsHorizontal;
        _scroll.Vertical = !p.IsHorizontal;
        PlaceContent();
        _sizes = new ItemSizes { Spacing = p.ContentSpacing };
        SetContentLength(0);
        _onScrolled ??= _ => ComputeVisibilityIfMoved();
        _scroll.OnValueChanged.AddListener(_onScrolled);
        _initialized = true;
        OnInitialized();
        return true;
    }

    /// <summary>Set-up a derived adapter needs before the list goes live; false fails this initialisation.</summary>
    private protected virtual bool PrepareInit() => true;

    private void BindScroll()
    {
        _scroll = GetComponent<ScrollRect>();
        if (_scroll.Alive()) Parameters.Bind(_scroll!);
    }

    protected override void OnCreate() => BindScroll();

    protected override void OnStart()
    {
        if (!_initialized) Init();
    }

    protected override void OnUpdate()
    {
        if (!_initialized)
        {
            if (!autoInitIfInitFail || !Init()) return;
        }
        ComputeVisibilityIfMoved();
    }

    protected override void OnDestroy()
    {
        if (_scroll.Alive() && _onScrolled != null) _scroll!.OnValueChanged.RemoveListener(_onScrolled);
    }

    // ---- hooks ----

    /// <summary>Makes the holder for an item while the pool has none to spare; it must come back initialised (see <see cref="BaseItemViewsHolder.Init"/>).</summary>
    protected abstract TItemViewsHolder CreateViewsHolder(int itemIndex);

    /// <summary>Fills a holder that has just been made or recycled for its <see cref="BaseItemViewsHolder.ItemIndex"/>.</summary>
    protected abstract void UpdateViewsHolder(TItemViewsHolder newOrRecycled);

    /// <summary>The size a holder marked for rebuild takes after its layout was rebuilt: its preferred size along the list's axis.</summary>
    protected virtual float UpdateItemSizeOnTwinPass(TItemViewsHolder viewsHolder) =>
        Along(UILayout.GetPreferredSize(viewsHolder.Root), Parameters.Axis);

    /// <summary>A shown holder's item moved because items were inserted or removed before it.</summary>
    protected virtual void OnItemIndexChangedDueInsertOrRemove(TItemViewsHolder shiftedViewsHolder, int oldIndex, bool wasInsert, int removeOrInsertIndex) { }

    /// <summary>A holder is about to show another item (<paramref name="newItemIndex"/>) or to be disabled (-1).</summary>
    protected virtual void OnBeforeRecycleOrDisableViewsHolder(TItemViewsHolder inRecycleBinOrVisible, int newItemIndex) { }

    /// <summary>A holder is about to be destroyed (the items shrank below the holders kept).</summary>
    protected virtual void OnBeforeDestroyViewsHolder(TItemViewsHolder viewsHolder, bool isActive) { }

    /// <summary>The list has just initialised.</summary>
    protected virtual void OnInitialized() { }
}
