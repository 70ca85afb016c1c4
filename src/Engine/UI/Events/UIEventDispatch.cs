namespace Engine.UI;

/// <summary>
/// Finds and calls event receivers: components implementing a receiver interface on an active
/// object (behaviours must be enabled). A receiver that throws is logged; the others still run.
/// </summary>
public static class UIEventDispatch
{
    /// <summary>Whether <paramref name="so"/> carries at least one usable receiver of type T.</summary>
    public static bool HasReceiver<T>(SceneObject? so) where T : class, IUIEventReceiver
    {
        if (!so.Alive() || !so!.ActiveInHierarchy) return false;
        foreach (var c in so.AllComponents)
            if (c is T && IsUsable(c)) return true;
        return false;
    }

    /// <summary>The first object, from <paramref name="start"/> up through its ancestors, that has a receiver of type T.</summary>
    public static SceneObject? FindReceiver<T>(SceneObject? start) where T : class, IUIEventReceiver
    {
        if (!start.Alive()) return null;
        for (Transform? t = start!.Transform; t != null; t = t.Parent)
            if (HasReceiver<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls every receiver of type T on <paramref name="target"/>; false when there was none.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T> call) where T : class, IUIEventReceiver
        => Execute<T, Action<T>>(target, data, call, static (r, c) => c(r));

    /// <summary>Calls the receivers of the nearest object (from <paramref name="start"/> upwards) that has any; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, BaseEventData data, Action<T> call) where T : class, IUIEventReceiver
        => ExecuteHierarchy<T, Action<T>>(start, data, call, static (r, c) => c(r));

    /// <summary>The pointer events' form: the call takes the data instead of capturing it, so raising one allocates no closure.</summary>
    internal static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IUIEventReceiver
        => Execute<T, PointerEventData>(target, data, data, call);

    internal static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IUIEventReceiver
        => ExecuteHierarchy<T, PointerEventData>(start, data, data, call);

    private static bool Execute<T, TState>(SceneObject? target, BaseEventData data, TState state, Action<T, TState> call) where T : class, IUIEventReceiver
    {
        if (!HasReceiver<T>(target)) return false;
        foreach (var c in target!.AllComponents.ToArray())
        {
            if (c is not T receiver || !IsUsable(c)) continue;
            data.Reset();
            try { call(receiver, state); }
            catch (Exception e) { Log.Exception(e); }
        }
        return true;
    }

    private static SceneObject? ExecuteHierarchy<T, TState>(SceneObject? start, BaseEventData data, TState state, Action<T, TState> call) where T : class, IUIEventReceiver
    {
        var target = FindReceiver<T>(start);
        if (target == null) return null;
        Execute(target, data, state, call);
        return target;
    }

    private static bool IsUsable(Component c) => c.IsAlive && (c is not Behaviour b || b.Enabled);
}
