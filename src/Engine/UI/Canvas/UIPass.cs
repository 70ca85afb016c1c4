namespace Engine.UI;

/// <summary>
/// The work done before the pointer is processed and before drawing: root canvases follow the
/// screen, layouts run, clamped scroll views stay in bounds, control tints follow their state.
/// What takes part is collected from the UI roots only, again when the scene graph changed.
/// </summary>
internal static class UIPass
{
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<UILayout.Node> LayoutNodes = new();
    private static readonly UILayout.Plan Layout = new();
    private static readonly List<ScrollRect> Scrolls = new();
    private static readonly List<Selectable> Controls = new();
    private static int _version = -1;

    public static void Prepare()
    {
        if (_version != SceneGraph.Version) Collect();
        foreach (var canvas in Canvases) canvas.Refresh();
        Layout.Run();
        foreach (var s in Scrolls)
        {
            try { s.KeepInBounds(); }
            catch (Exception e) { Log.Exception(e); }
        }
        foreach (var c in Controls)
        {
            try { c.RefreshTint(); }
            catch (Exception e) { Log.Exception(e); }
            if (c is not Slider slider) continue;
            try { slider.UpdateVisuals(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void Collect()
    {
        _version = SceneGraph.Version;
        Canvases.Clear();
        LayoutNodes.Clear();
        Scrolls.Clear();
        Controls.Clear();
        foreach (var root in UITree.Roots) Walk(root.Transform, 0);
        Layout.Set(LayoutNodes);
    }

    private static void Walk(Transform t, int depth)
    {
        var so = t.SceneObject;
        if (!so.IsAlive || !so.ActiveSelf || so.IsPrototype) return;
        foreach (var c in so.AllComponents)
        {
            if (!c.IsAlive || c is Behaviour { Enabled: false }) continue;
            switch (c)
            {
                case Canvas canvas: Canvases.Add(canvas); break;
                case ScrollRect s: Scrolls.Add(s); break;
                case Selectable sel: Controls.Add(sel); break;
            }
        }
        UILayout.AddNode(so, depth, LayoutNodes);
        foreach (var child in t.ChildList) Walk(child, depth + 1);
    }
}
