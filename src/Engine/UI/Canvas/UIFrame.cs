using System.Numerics;

namespace Engine.UI;

/// <summary>One graphic in draw order with what the tree above it says about it.</summary>
internal readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, bool BlocksRaycasts, Rect? Clip);

/// <summary>The graphics drawn together at one sorting order: a root canvas or an overriding nested one.</summary>
internal sealed class UIBatch(Canvas canvas, int order, int index)
{
    public Canvas Canvas { get; } = canvas;
    public int Order { get; } = order;
    public int Index { get; } = index;
    public List<UIDrawItem> Items { get; } = new();
}

/// <summary>
/// A snapshot of every drawn graphic in the loaded scenes, in draw order: batches by sorting order
/// (ties in hierarchy order), inside a batch depth first in child order. The pointer hits the
/// reverse of this order.
/// </summary>
internal sealed class UIFrame
{
    public List<UIBatch> Batches { get; } = new();

    private struct State
    {
        public UIBatch? Batch;
        public Canvas? Canvas;
        public float Alpha;
        public bool Blocks;
        public Rect? Clip;
    }

    public static UIFrame Collect()
    {
        var frame = new UIFrame();
        var initial = new State { Alpha = 1f, Blocks = true };
        foreach (var root in SceneManager.AllLiveRoots()) frame.Walk(root.Transform, initial);
        frame.Batches.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        return frame;
    }

    private void Walk(Transform t, State s)
    {
        var so = t.SceneObject;
        if (!so.IsAlive || !so.ActiveSelf || so.IsPrototype) return;
        bool ignoreParents = false;
        foreach (var c in so.AllComponents)
        {
            if (!c.IsAlive) continue;
            if (c is Canvas canvas)
            {
                if (!canvas.Enabled) return;
                canvas.Refresh();
                if (s.Batch == null || canvas.OverrideSorting)
                {
                    s.Batch = new UIBatch(canvas, canvas.SortingOrder, Batches.Count);
                    Batches.Add(s.Batch);
                }
                s.Canvas = canvas;
            }
            else if (c is CanvasGroup { Enabled: true, IgnoreParentGroups: true })
            {
                ignoreParents = true;
            }
        }
        if (ignoreParents) { s.Alpha = 1f; s.Blocks = true; }
        foreach (var c in so.AllComponents)
        {
            if (!c.IsAlive) continue;
            if (c is CanvasGroup { Enabled: true } g)
            {
                s.Alpha *= g.Alpha;
                s.Blocks &= g.BlocksRaycasts;
            }
            else if (c is RectMask { Enabled: true } m && s.Canvas != null)
            {
                Rect r = m.RectTransform.WorldRect;
                s.Clip = s.Clip is { } prev ? Intersect(prev, r) : r;
            }
        }
        if (s.Batch != null && s.Canvas != null)
        {
            foreach (var c in so.AllComponents)
                if (c is Graphic { Enabled: true } gr && gr.IsAlive)
                    s.Batch.Items.Add(new UIDrawItem(gr, s.Canvas, s.Alpha, s.Blocks, s.Clip));
        }
        foreach (var child in t.Children.ToArray()) Walk(child, s);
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
        foreach (var b in Batches) depth += b.Items.Count;
        for (int bi = Batches.Count - 1; bi >= 0; bi--)
        {
            var batch = Batches[bi];
            for (int i = batch.Items.Count - 1; i >= 0; i--)
            {
                depth--;
                var item = batch.Items[i];
                var g = item.Graphic;
                if (!g.RaycastTarget || !item.BlocksRaycasts || !g.IsAlive) continue;
                if (!GraphicRaycaster.IsActiveOn(item.Canvas)) continue;
                if (item.Clip is { } clip && !clip.Contains(point)) continue;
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
