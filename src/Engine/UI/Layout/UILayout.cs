using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Runs content size fitters and layout groups. The UI passes run it over the loaded scenes before
/// input and before drawing; <see cref="Rebuild"/> runs it at once on one subtree. Objects are
/// handled deepest first (fitter, then group), then the groups once more top down so that
/// children resized by their parent's group are laid out at their final size.
/// </summary>
public static class UILayout
{
    /// <summary>Preferred size of an element: from its layout group, else from another size source on it (text, image), else its current size.</summary>
    public static Vector2 GetPreferredSize(RectTransform rt) => GetPreferredSize(rt, null);

    internal static Vector2 GetPreferredSize(RectTransform rt, Component? except)
    {
        var so = rt.SceneObject;
        foreach (var c in so.AllComponents)
            if (c is LayoutGroup { Enabled: true } g && c.IsAlive && g != except) return g.PreferredSize;
        foreach (var c in so.AllComponents)
        {
            if (c == except || !c.IsAlive || c is LayoutGroup || c is not IPreferredSize source) continue;
            if (c is Behaviour { Enabled: false }) continue;
            if (source.TryGetPreferredSize(out var size)) return size;
        }
        return rt.Size;
    }

    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void Rebuild(RectTransform? root)
    {
        if (!root.Alive()) return;
        var nodes = new List<Node>();
        Collect(root!.Transform, 0, nodes);
        Run(nodes);
    }

    internal sealed class Node
    {
        public required int Depth;
        public ContentSizeFitter? Fitter;
        public LayoutGroup? Group;
    }

    internal static void Collect(Transform t, int depth, List<Node> into)
    {
        var so = t.SceneObject;
        if (!so.IsAlive || !so.ActiveSelf) return;
        AddNode(so, depth, into);
        foreach (var child in t.Children) Collect(child, depth + 1, into);
    }

    internal static void AddNode(SceneObject so, int depth, List<Node> into)
    {
        Node? node = null;
        foreach (var c in so.AllComponents)
        {
            if (!c.IsAlive) continue;
            if (c is ContentSizeFitter { Enabled: true } f) (node ??= new Node { Depth = depth }).Fitter = f;
            else if (c is LayoutGroup { Enabled: true } g && (node?.Group == null)) (node ??= new Node { Depth = depth }).Group = g;
        }
        if (node != null) into.Add(node);
    }

    internal static void Run(List<Node> nodes)
    {
        var plan = new Plan();
        plan.Set(nodes);
        plan.Run();
    }

    /// <summary>The nodes in both orders the layout visits them, sorted once per tree shape.</summary>
    internal sealed class Plan
    {
        private readonly List<Node> _deepFirst = new();
        private readonly List<Node> _topDown = new();

        public void Set(List<Node> nodes)
        {
            _deepFirst.Clear();
            _topDown.Clear();
            _deepFirst.AddRange(nodes.OrderByDescending(n => n.Depth));
            _topDown.AddRange(nodes.OrderBy(n => n.Depth));
        }

        public void Run()
        {
            foreach (var n in _deepFirst)
            {
                Guard(n.Fitter, f => { f.SetLayoutHorizontal(); f.SetLayoutVertical(); });
                Guard(n.Group, g => g.SetLayout());
            }
            foreach (var n in _topDown)
                Guard(n.Group, g => g.SetLayout());
        }
    }

    private static void Guard<T>(T? c, Action<T> a) where T : class
    {
        if (c == null) return;
        try { a(c); }
        catch (Exception e) { Log.Exception(e); }
    }
}
