using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.ListViews;

public abstract partial class ListAdapter<TParams, TItemViewsHolder>
{
    // Shown holders in item order, spare holders (inactive), and holders that left the shown set
    // through a count change and wait for the next pass to be recycled or disabled.
    [Transient] private ItemSizes? _sizes;
    [Transient] private readonly List<TItemViewsHolder> _visible = new();
    [Transient] private readonly List<TItemViewsHolder> _bin = new();
    [Transient] private readonly List<TItemViewsHolder> _pendingLeaving = new();
    [Transient] private readonly List<TItemViewsHolder> _leaving = new();
    [Transient] private readonly List<TItemViewsHolder?> _next = new();
    [Transient] private readonly List<TItemViewsHolder> _filled = new();
    [Transient] private double _lastOffset = double.NaN;
    [Transient] private float _lastViewSize = float.NaN;
    [Transient] private bool _dirty;
    [Transient] private bool _inPass;
    [Transient] private bool _twinPassScheduled;

    /// <summary>Twin passes run so far (each rebuilds the holders marked for it).</summary>
    internal int TwinPassCount { get; private set; }

    /// <summary>Holders alive: shown, spare and waiting.</summary>
    internal int HolderCount => _visible.Count + _bin.Count + _pendingLeaving.Count;

    /// <summary>Asks for a second pass after this one: marked holders are rebuilt and measured, the items placed again.</summary>
    public void ScheduleComputeVisibilityTwinPass()
    {
        _twinPassScheduled = true;
        _dirty = true;
    }

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private float ViewportSize => Parameters.Viewport.Alive() ? Along(Parameters.Viewport!.Rect.Size, Parameters.Axis) : 0f;

    /// <summary>How far the viewport's start lies past the content's start.</summary>
    private double ContentOffset
    {
        get
        {
            var p = Parameters.Content!.AnchoredPosition;
            return Parameters.IsHorizontal ? -p.X : p.Y;
        }
    }

    private void SetContentOffset(double offset)
    {
        var content = Parameters.Content!;
        var p = content.AnchoredPosition;
        content.AnchoredPosition = Parameters.IsHorizontal ? new Vector2(-(float)offset, p.Y) : new Vector2(p.X, (float)offset);
    }

    /// <summary>Anchors the content to the viewport's start edge, stretched across the list's axis.</summary>
    private void PlaceContent()
    {
        var content = Parameters.Content!;
        var at = content.AnchoredPosition;
        if (Parameters.IsHorizontal)
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.AnchoredPosition = new Vector2(at.X, 0);
        }
        else
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.AnchoredPosition = new Vector2(0, at.Y);
        }
    }

    private void SetContentLength(double length)
    {
        var content = Parameters.Content!;
        content.SizeDelta = Parameters.IsHorizontal ? new Vector2((float)length, 0) : new Vector2(0, (float)length);
    }

    /// <summary>Puts a holder's root at its item's place, stretched across the list's axis.</summary>
    private void Place(TItemViewsHolder vh)
    {
        var root = vh.Root;
        float start = (float)_sizes!.Start(vh.ItemIndex), size = _sizes.Size(vh.ItemIndex);
        if (Parameters.IsHorizontal)
        {
            root.AnchorMin = new Vector2(0, 0);
            root.AnchorMax = new Vector2(0, 1);
            root.Pivot = new Vector2(0, 0.5f);
            root.SizeDelta = new Vector2(size, 0);
            root.AnchoredPosition = new Vector2(start, 0);
        }
        else
        {
            root.AnchorMin = new Vector2(0, 1);
            root.AnchorMax = new Vector2(1, 1);
            root.Pivot = new Vector2(0.5f, 1);
            root.SizeDelta = new Vector2(0, size);
            root.AnchoredPosition = new Vector2(0, -start);
        }
    }

    private void ComputeVisibilityIfMoved()
    {
        if (!_initialized) return;
        if (_dirty || ContentOffset != _lastOffset || ViewportSize != _lastViewSize) ComputeVisibility();
    }

    /// <summary>Shows the items in the viewport, then runs the twin pass when one was asked for.</summary>
    private void ComputeVisibility()
    {
        if (_inPass)
        {
            _dirty = true; // a hook changed the list during a pass: the next update runs another
            return;
        }
        _inPass = true;
        try
        {
            _dirty = false;
            FirstPass();
            if (_twinPassScheduled) TwinPass();
        }
        finally
        {
            _inPass = false;
        }
    }

    private void FirstPass()
    {
        var sizes = _sizes!;
        double offset = ContentOffset;
        float view = ViewportSize;
        _lastOffset = offset;
        _lastViewSize = view;

        int first = 0, last = -1;
        double end = offset + view;
        if (sizes.Count > 0 && view > 0 && end > 0 && offset < sizes.Total)
        {
            first = sizes.IndexAt(Math.Max(0, offset));
            if (sizes.Start(first) + sizes.Size(first) <= offset && first < sizes.Count - 1) first++; // the offset is in a gap
            last = sizes.IndexAt(end);
            if (sizes.Start(last) >= end) last--;
        }

        // Keep the holders still in range, note the gaps, and let the others go.
        _leaving.Clear();
        _leaving.AddRange(_pendingLeaving);
        _pendingLeaving.Clear();
        _next.Clear();
        int h = 0;
        for (int item = first; item <= last; item++)
        {
            while (h < _visible.Count && _visible[h].ItemIndex < item) _leaving.Add(_visible[h++]);
            if (h < _visible.Count && _visible[h].ItemIndex == item) _next.Add(_visible[h++]);
            else _next.Add(null);
        }
        while (h < _visible.Count) _leaving.Add(_visible[h++]);

        // Fill the gaps: recycle what left, then the spare holders, then make new ones.
        _filled.Clear();
        int recycled = 0;
        for (int i = 0; i < _next.Count; i++)
        {
            if (_next[i] != null) continue;
            int item = first + i;
            TItemViewsHolder? vh = null;
            if (recycled < _leaving.Count) vh = Recycle(_leaving[recycled++], item);
            else if (_bin.Count > 0)
            {
                vh = Recycle(_bin[^1], item);
                _bin.RemoveAt(_bin.Count - 1);
                vh.Root.SceneObject.SetActive(true);
            }
            else vh = Create(item);
            if (vh == null) break;
            vh.ItemIndex = item;
            _next[i] = vh;
            _filled.Add(vh);
        }
        for (int i = recycled; i < _leaving.Count; i++) Disable(_leaving[i]);
        _leaving.Clear();

        _visible.Clear();
        int shown = 0;
        foreach (var vh in _next) if (vh != null) shown++;
        foreach (var vh in _next)
        {
            if (vh == null) continue;
            int place = _visible.Count;
            if (_filled.Contains(vh)) vh.ItemIndexInView = place;
            else if (vh.ItemIndexInView != place) vh.ShiftIndexInView(place - vh.ItemIndexInView, shown);
            _visible.Add(vh);
            Place(vh);
        }
        _next.Clear();

        foreach (var vh in _filled)
        {
            try { UpdateViewsHolder(vh); }
            catch (Exception e) { Log.Exception(e); }
        }
        _filled.Clear();
    }

    private TItemViewsHolder Recycle(TItemViewsHolder vh, int newItemIndex)
    {
        try { OnBeforeRecycleOrDisableViewsHolder(vh, newItemIndex); }
        catch (Exception e) { Log.Exception(e); }
        return vh;
    }

    private void Disable(TItemViewsHolder vh)
    {
        try { OnBeforeRecycleOrDisableViewsHolder(vh, -1); }
        catch (Exception e) { Log.Exception(e); }
        if (vh.HasRoot) vh.Root.SceneObject.SetActive(false);
        _bin.Add(vh);
    }

    private TItemViewsHolder? Create(int item)
    {
        try
        {
            var vh = CreateViewsHolder(item);
            if (vh is { HasRoot: true }) return vh;
            Log.Error($"list {Name}: the holder made for item {item} has no root");
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return null;
    }

    /// <summary>Rebuilds and measures the marked holders; when sizes changed the items are placed again.</summary>
    private void TwinPass()
    {
        _twinPassScheduled = false;
        TwinPassCount++;
        bool changed = false;
        foreach (var vh in _visible)
        {
            if (!vh.IsMarkedForRebuild || !vh.HasRoot) continue;
            UILayout.Rebuild(vh.Root);
            float size;
            try { size = UpdateItemSizeOnTwinPass(vh); }
            catch (Exception e)
            {
                Log.Exception(e);
                size = -1;
            }
            vh.UnmarkForRebuild();
            if (size >= 0 && _sizes!.Set(vh.ItemIndex, size)) changed = true;
        }
        if (!changed) return;
        SetContentLength(_sizes!.Total);
        FirstPass();
    }
}
