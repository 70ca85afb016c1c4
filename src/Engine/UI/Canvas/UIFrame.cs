using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One graphic in draw order: its canvas, and the canvas-group and mask nodes above it (-1 for none),
/// whose values are read when the frame is used.
/// </summary>
internal readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, int Group, int Mask);

/// <summary>The graphics drawn together at one sorting order: a root canvas or an overriding nested one.</summary>
internal sealed class UIBatch
{
    public Canvas Canvas { get; private set; } = null!;
    public int Order { get; private set; }
    public int Index { get; private set; }
    public List<UIDrawItem> Items { get; } = new();

    internal void Reset(Canvas canvas, int order, int index)
    {
        Canvas = canvas;
        Order = order;
        Index = index;
        Items.Clear();
    }
}

/// <summary>
/// Every drawn graphic in the loaded scenes, in draw order: batches by sorting order (ties in
/// hierarchy order), inside a batch depth first in child order. The pointer hits the reverse of
/// this order. The collection is shared by the event system and the drawing and kept while the
/// scene graph holds still; canvas-group alphas and mask rects are read afresh at each use.
/// </summary>
internal sealed class UIFrame
{
    private readonly struct Node(SceneObject owner, int parent)
    {
        public SceneObject Owner { get; } = owner;
        public int Parent { get; } = parent;
    }

    private struct State
    {
        public UIBatch? Batch;
        public Canvas? Canvas;
        public int Group;
        public int Mask;
    }

    private static readonly Comparison<UIBatch> ByOrder =
        static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

    private readonly List<UIBatch> _batches = new();
    private readonly List<UIBatch> _spare = new();
    private readonly List<Node> _groups = new();
    private readonly List<Node> _masks = new();
    private float[] _alpha = Array.Empty<float>();
    private bool[] _blocks = Array.Empty<bool>();
    private Rect?[] _clip = Array.Empty<Rect?>();
    private int _version = -1;

    /// <summary>The frame of the running host.</summary>
    public static UIFrame Shared { get; } = new();

    public List<UIBatch> Batches => _batches;

    /// <summary>Brings the collection up to date and reads the current group and mask values.</summary>
    public UIFrame Update()
    {
        if (_version != SceneGraph.Version) Collect();
        EvaluateNodes();
        return this;
    }

    public float AlphaOf(in UIDrawItem item) => item.Group < 0 ? 1f : _alpha[item.Group];

    public bool BlocksRaycasts(in UIDrawItem item) => item.Group < 0 || _blocks[item.Group];

    public Rect? ClipOf(in UIDrawItem item) => item.Mask < 0 ? null : _clip[item.Mask];

    private void Collect()
    {
        _version = SceneGraph.Version;
        _spare.AddRange(_batches);
        _batches.Clear();
        _groups.Clear();
        _masks.Clear();
        var initial = new State { Group = -1, Mask = -1 };
        foreach (var root in UITree.Roots) Walk(root.Transform, initial);
        _batches.Sort(ByOrder);
        if (_alpha.Length < _groups.Count)
        {
            _alpha = new float[_groups.Count];
            _blocks = new bool[_groups.Count];
        }
        if (_clip.Length < _masks.Count) _clip = new Rect?[_masks.Count];
    }

    private void Walk(Transform t, State s)
    {
        var so = t.SceneObject;
        if (!so.IsAlive || !so.ActiveSelf || so.IsPrototype) return;
        bool hasGroup = false, hasMask = false;
        foreach (var c in so.AllComponents)
        {
            if (!c.IsAlive) continue;
            if (c is Canvas canvas)
            {
                if (!canvas.Enabled) return;
                if (s.Batch == null || canvas.OverrideSorting)
                {
                    s.Batch = NewBatch(canvas);
                    _batches.Add(s.Batch);
                }
                s.Canvas = canvas;
            }
            else if (c is CanvasGroup) hasGroup = true;
            else if (c is RectMask) hasMask = true;
        }
        if (hasGroup)
        {
            _groups.Add(new Node(so, s.Group));
            s.Group = _groups.Count - 1;
        }
        if (hasMask && s.Canvas != null)
        {
            _masks.Add(new Node(so, s.Mask));
            s.Mask = _masks.Count - 1;
        }
        if (s.Batch != null && s.Canvas != null)
        {
            foreach (var c in so.AllComponents)
                if (c is Graphic { Enabled: true } gr && gr.IsAlive)
                    s.Batch.Items.Add(new UIDrawItem(gr, s.Canvas, s.Group, s.Mask));
        }
        foreach (var child in t.ChildList) Walk(child, s);
    }

    private UIBatch NewBatch(Canvas canvas)
    {
        UIBatch batch;
        if (_spare.Count > 0)
        {
            batch = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else batch = new UIBatch();
        batch.Reset(canvas, canvas.SortingOrder, _batches.Count);
        return batch;
    }

    /// <summary>Nodes come parent first, so one pass resolves each from its parent's values.</summary>
    private void EvaluateNodes()
    {
        for (int i = 0; i < _groups.Count; i++)
        {
            var node = _groups[i];
            bool ignoreParents = false;
            foreach (var c in node.Owner.AllComponents)
                if (c is CanvasGroup { Enabled: true, IgnoreParentGroups: true } && c.IsAlive) ignoreParents = true;
            bool inherit = node.Parent >= 0 && !ignoreParents;
            float alpha = inherit ? _alpha[node.Parent] : 1f;
            bool blocks = !inherit || _blocks[node.Parent];
            foreach (var c in node.Owner.AllComponents)
            {
                if (c is not CanvasGroup { Enabled: true } g || !c.IsAlive) continue;
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
            _alpha[i] = alpha;
            _blocks[i] = blocks;
        }
        for (int i = 0; i < _masks.Count; i++)
        {
            var node = _masks[i];
            Rect? clip = node.Parent >= 0 ? _clip[node.Parent] : null;
            foreach (var c in node.Owner.AllComponents)
            {
                if (c is not RectMask { Enabled: true } m || !c.IsAlive) continue;
                Rect r = m.RectTransform.WorldRect;
                clip = clip is { } prev ? Intersect(prev, r) : r;
            }
            _clip[i] = clip;
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Every graphic under the point that takes hits, topmost first.</summary>
    public void Raycast(Vector2 point, List<RaycastResult> results)
    {
        int depth = 0;
        foreach (var b in _batches) depth += b.Items.Count;
        for (int bi = _batches.Count - 1; bi >= 0; bi--)
        {
            var batch = _batches[bi];
            for (int i = batch.Items.Count - 1; i >= 0; i--)
            {
                depth--;
                var item = batch.Items[i];
                var g = item.Graphic;
                if (!g.RaycastTarget || !BlocksRaycasts(item) || !g.IsAlive) continue;
                if (!GraphicRaycaster.IsActiveOn(item.Canvas)) continue;
                if (ClipOf(item) is { } clip && !clip.Contains(point)) continue;
                if (!g.HitsRect(point)) continue;
                bool valid;
                try { valid = g.IsRaycastLocationValid(point); }
                catch (Exception e) { Log.Exception(e); valid = false; }
                if (!valid) continue;
                results.Add(new RaycastResult(g.SceneObject, g, item.Canvas, batch.Order, depth, point));
            }
        }
    }
}
