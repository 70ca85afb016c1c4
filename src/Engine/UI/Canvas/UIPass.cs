namespace Engine.UI;

/// <summary>
/// The work done before the pointer is processed and before drawing: root canvases follow the
/// screen, layouts run, clamped scroll views stay in bounds, control tints follow their state.
/// </summary>
internal static class UIPass
{
    public static void Prepare()
    {
        var layout = new List<UILayout.Node>();
        var scrolls = new List<ScrollRect>();
        var controls = new List<Selectable>();
        foreach (var root in SceneManager.AllLiveRoots()) Walk(root.Transform, 0, layout, scrolls, controls);
        UILayout.Run(layout);
        foreach (var s in scrolls) Guard(s.KeepInBounds);
        foreach (var c in controls)
        {
            Guard(c.RefreshTint);
            if (c is Slider slider) Guard(slider.UpdateVisuals);
        }
    }

    private static void Walk(Transform t, int depth, List<UILayout.Node> layout, List<ScrollRect> scrolls, List<Selectable> controls)
    {
        var so = t.SceneObject;
        if (!so.IsAlive || !so.ActiveSelf || so.IsPrototype) return;
        foreach (var c in so.AllComponents)
        {
            if (!c.IsAlive || c is Behaviour { Enabled: false }) continue;
            switch (c)
            {
                case Canvas canvas: canvas.Refresh(); break;
                case ScrollRect s: scrolls.Add(s); break;
                case Selectable sel: controls.Add(sel); break;
            }
        }
        UILayout.AddNode(so, depth, layout);
        foreach (var child in t.Children.ToArray()) Walk(child, depth + 1, layout, scrolls, controls);
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
