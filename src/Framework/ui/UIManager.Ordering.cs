/*
 * Orders UI nodes and switches their pointer input. Draw order is set through a canvas's sorting
 * order or through sibling indices, where a higher index counts as further forward. Click blocking
 * either acts at once or is queued in _delayedIgnoreEvents. Update replays that queue as its last
 * step, after pending nodes have entered _instances, so a delayed request also reaches windows
 * registered in that same update.
 */
using Engine;
using Engine.UI;

namespace FrameWork;

public sealed partial class UIManager
{
    /// <summary>One queued click-block request, replayed at the end of the next update.</summary>
    public sealed class IgnoreEventDelayed
    {
        public SceneObject? go;
        public string? excluded;
        public bool flag;
        /// <summary>
        /// Selects the overload at replay: true uses only excluded, false uses go and flag. A null
        /// go can't decide this, since excluded may be null as well.
        /// </summary>
        internal bool byName;
    }

    // ---- canvas sorting ----

    public static void SetSortOrder(SceneObject? go, EDepthLevel depthLevel, bool addCanvas = false)
    {
        if (!go.Alive()) return;
        var canvas = go!.GetComponent<Canvas>();
        if (canvas == null && addCanvas)
        {
            canvas = go.AddComponent<Canvas>();
            // Only a canvas added here gets OverrideSorting; one that already exists keeps its own
            // setting, unlike in the int overload below, which forces it on.
            canvas.OverrideSorting = true;
        }
        if (canvas != null) canvas.SortingOrder = (int)depthLevel;
    }

    public static void SetSortOrder(Canvas? canvas, EDepthLevel depthLevel)
    {
        if (canvas != null) canvas.SortingOrder = (int)depthLevel;
    }

    public static void SetSortOrder(Canvas? canvas, int depthLevel)
    {
        if (canvas == null) return;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = depthLevel;
    }

    // ---- sibling order ----

    public void BringBackOf(NodeBase? back, NodeBase? forward)
    {
        if (back == null || forward == null) return;
        BringBackOf(back.transform, forward.transform);
    }

    /// <summary>Places <paramref name="back"/> behind <paramref name="forward"/> among their siblings.</summary>
    public void BringBackOf(Transform? back, Transform? forward)
    {
        if (back == null || forward == null) return;
        try
        {
            int f = forward.GetSiblingIndex();
            // Sibling indices can only be compared under one parent, so a mixed pair is logged and
            // left where it is.
            if (back.Parent != forward.Parent)
            {
                Log.Error(string.Format("ui {0} 和 {1} 不是挂在一个Transform下面，无法进行排序", back.SceneObject.Name, forward.SceneObject.Name));
                return;
            }
            int b = back.GetSiblingIndex();
            // Both targets come from the indices read before any move. With forward at 1 and back
            // at 3, forward goes to 2 and back to 1; with forward at 3 and back at 1, forward
            // stays at 3 and back goes to 2.
            forward.SetSiblingIndex(f < b ? f + 1 : f);
            back.SetSiblingIndex(f >= b ? f - 1 : f);
        }
        catch (Exception e)
        {
            Log.Error(string.Format("BringUIBack of {0} -{1} fail,ex {2}", back.Name, forward.Name, e));
        }
    }

    /// <summary>Places <paramref name="forward"/> in front of <paramref name="back"/> among their siblings.</summary>
    public void BringForwardOf(NodeBase? forward, NodeBase? back)
    {
        if (forward?.transform == null || back?.transform == null) return;
        var ft = forward.transform;
        var bt = back.transform;
        int b = bt.GetSiblingIndex();
        if (ft.Parent != bt.Parent)
        {
            Log.Error(string.Format("ui {0} 和 {1} 不是挂在一个Transform下面，无法进行排序", forward.name, back.name));
            return;
        }
        int f = ft.GetSiblingIndex();
        // Mirror of BringBackOf, anchored on back's index. With forward at 1 and back at 3, back
        // goes to 2 and forward to 3; with forward at 3 and back at 1, back stays and forward goes
        // to 2.
        bt.SetSiblingIndex(f < b ? b - 1 : b);
        ft.SetSiblingIndex(f >= b ? b + 1 : b);
    }

    public static void BringForward(SceneObject? go)
    {
        if (go == null) return;
        if (go.Transform == null)
        {
            Log.Error(string.Format("Target {0} is not initialized", go.Name));
            return;
        }
        go.Transform.SetAsLastSibling();
    }

    public static void BringForward(NodeBase? node)
    {
        if (node == null) return;
        if (node.gameObject == null)
        {
            Log.Error(string.Format("ui {0} is not initialized", node.name));
            return;
        }
        node.gameObject.Transform.SetAsLastSibling();
    }

    public void BringForward(string uiName)
    {
        // The search includes the add list, so a window can be raised before Update has registered
        // it.
        var node = FindAnywhere(uiName);
        if (node == null)
        {
            Log.Error(string.Format("ui {0} is not initialized", uiName));
            return;
        }
        node.gameObject?.Transform.SetAsLastSibling();
    }

    public static void SetLayer(SceneObject? go, int layer, bool recursively = true)
    {
        if (go == null) return;
        go.Layer = layer;
        if (!recursively) return;
        foreach (var child in go.Transform.Children) SetLayer(child.SceneObject, layer, true);
    }

    // ---- click blocking ----

    /// <summary>Every registered window but the named one stops taking clicks; the named one takes them.</summary>
    public void IgnoreClickEvent(string? excludeUiName = null, bool delayed = false)
    {
        if (delayed)
        {
            _delayedIgnoreEvents.Add(new IgnoreEventDelayed { go = null, excluded = excludeUiName, flag = false, byName = true });
            return;
        }
        // Walks a copy, so a window's reaction may change the registry. Static and still pending
        // nodes are not touched, and a null name excludes nobody.
        foreach (var (uiName, node) in _instances.ToArray())
            if (node is UIBase window) window.IgnoreClickEvent(uiName != excludeUiName);
    }

    /// <summary>The target's canvas group blocks (<paramref name="flag"/> true) or passes pointer input.</summary>
    public void IgnoreClickEvent(SceneObject? target, bool flag, bool delayed = false)
    {
        if (delayed)
        {
            _delayedIgnoreEvents.Add(new IgnoreEventDelayed { go = target, excluded = null, flag = flag });
            return;
        }
        if (!target.Alive()) return;
        var group = target!.GetComponent<CanvasGroup>();
        if (group == null)
        {
            // The group is created on first use and stays on the object; parent groups keep their
            // influence on it.
            group = target.AddComponent<CanvasGroup>();
            group.IgnoreParentGroups = false;
        }
        // A true flag turns raycast blocking off, so pointer input no longer hits this group;
        // false turns it back on.
        group.BlocksRaycasts = !flag;
    }

    /// <summary>Every registered window but the named one takes clicks again.</summary>
    public void ResumeClickEvent(string? excludeUiName = null)
    {
        // The excluded window keeps its current state here, whereas IgnoreClickEvent sets the
        // named window explicitly.
        foreach (var (uiName, node) in _instances.ToArray())
            if (uiName != excludeUiName && node is UIBase window) window.IgnoreClickEvent(false);
    }

    private void ReplayDelayedIgnoreEvents()
    {
        if (_delayedIgnoreEvents.Count == 0) return;
        var queue = _delayedIgnoreEvents.ToArray();
        // Emptied before the replay, so a request queued while replaying waits for the next
        // update. Entries run in the order they were queued, and the last one for a target wins.
        _delayedIgnoreEvents.Clear();
        foreach (var e in queue)
        {
            if (e.byName) IgnoreClickEvent(e.excluded, false);
            else if (e.go.Alive()) IgnoreClickEvent(e.go, e.flag, false);
        }
    }
}
