namespace Engine;

/// <summary>Helpers for detached (prototype) trees.</summary>
internal static class Prototypes
{
    /// <summary>A deep copy of a tree that stays detached (a prototype itself).</summary>
    public static SceneObject DetachedCopy(SceneObject source)
    {
        SceneObject holder;
        using (SceneObject.BuildDetached()) holder = new SceneObject("detached copy");
        var copy = EngineObject.Instantiate(source, holder.Transform);
        copy.Transform.SetParent(null, false);
        EngineObject.DestroyImmediate(holder);
        return copy;
    }

    /// <summary>
    /// Live deep copies of several prototype roots, placed as roots of <paramref name="target"/> in
    /// order. References between the trees are remapped to the copies, and no hook runs before every
    /// copy is live in the scene; then each root goes live as a single instantiation would.
    /// </summary>
    public static SceneObject[] InstantiateRoots(IReadOnlyList<SceneObject> prototypes, Scene target)
    {
        SceneObject holder;
        using (SceneObject.BuildDetached()) holder = new SceneObject("scene holder");
        foreach (var p in prototypes) p.Transform.SetParent(holder.Transform, false);
        SceneObject holderCopy;
        try
        {
            holderCopy = DetachedCopy(holder); // one copy, so references across the roots are remapped
        }
        finally
        {
            foreach (var p in prototypes) p.Transform.SetParent(null, false);
            EngineObject.DestroyImmediate(holder);
        }
        var roots = holderCopy.Transform.Children.Select(t => t.SceneObject).ToArray();
        foreach (var r in roots) r.Transform.SetParent(null, false);
        EngineObject.DestroyImmediate(holderCopy);

        foreach (var r in roots)
        {
            MarkLive(r);
            target.AddRoot(r);
        }
        foreach (var r in roots)
        {
            if (!r.IsAlive) continue; // a hook of an earlier root destroyed it
            foreach (var c in r.Components.ToArray())
                if (c is not Script) c.OnHierarchyStateChanged();
            if (r.ActiveInHierarchy) World.OnActiveChanged(r, true);
        }
        return roots;
    }

    private static void MarkLive(SceneObject so)
    {
        so.IsPrototype = false;
        foreach (var child in so.Transform.Children) MarkLive(child.SceneObject);
    }
}
