namespace Engine.UI;

/// <summary>Components that make their root object part of the UI passes (canvases, controls, layout).</summary>
internal interface IUITreePart { }

/// <summary>
/// The root objects of the loaded scenes that hold any UI part, in hierarchy order. The UI passes
/// walk only these, so objects without UI cost them nothing. The list is rebuilt from the parts
/// registered so far whenever the scene graph changed.
/// </summary>
internal static class UITree
{
    private static readonly HashSet<Component> Parts = new();
    private static readonly List<Component> Gone = new();
    private static readonly List<SceneObject> RootList = new();
    private static int _version = -1;
    private static int _stamp;

    public static void Add(Component part) => Parts.Add(part);

    public static void Remove(Component part) => Parts.Remove(part);

    public static void Reset()
    {
        Parts.Clear();
        RootList.Clear();
        _version = -1;
    }

    /// <summary>The live roots holding UI, in the order the loaded scenes list them.</summary>
    public static IReadOnlyList<SceneObject> Roots
    {
        get
        {
            if (_version != SceneGraph.Version) Rebuild();
            return RootList;
        }
    }

    private static void Rebuild()
    {
        _version = SceneGraph.Version;
        int stamp = ++_stamp;
        foreach (var part in Parts)
        {
            if (!part.IsAlive) { Gone.Add(part); continue; }
            part.Transform.Root.SceneObject.UIRootStamp = stamp;
        }
        foreach (var part in Gone) Parts.Remove(part);
        Gone.Clear();
        RootList.Clear();
        foreach (var scene in SceneManager.AllScenes)
        {
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.AllRoots)
                if (root.UIRootStamp == stamp && root.IsAlive) RootList.Add(root);
        }
    }
}
