/*
 * Finds or loads UI nodes by name, keeps them in maps and runs them every frame. Show returns a
 * live node of the name if there is one, waits while the name is being loaded, and otherwise calls
 * Load. Static nodes go straight into _staticNode; normal ones wait in _addList until Update moves
 * them to _instances. Destroyed nodes leave the maps by name through _clearList at the end of
 * LateUpdate, so code that reuses a name must withdraw its scheduled removal. Destroy ends the
 * manager and makes waiting shows give up.
 */
using Engine;
using FrameWork.Stack;

namespace FrameWork;

public sealed partial class UIManager
{
    private static readonly ulong _initStaticId;
    private static readonly ulong _showId;
    private static readonly ulong _showTId;
    private static readonly ulong _showInternalId;

    /// <summary>
    /// Shared by Update and LateUpdate. Each Snapshot call empties it, so neither method may be
    /// called from inside a node's own update.
    /// </summary>
    private readonly List<KeyValuePair<string, NodeBase>> _walk = new();
    private bool _disposed;

    /// <summary>How many times each half of the pump ran (diagnostics).</summary>
    internal int UpdateCount, LateUpdateCount;

    static UIManager()
    {
        _initStaticId = StackTrace.RegisterTrace("UIManager.InitStatics");
        _showId = StackTrace.RegisterTrace("UIManager.Show(Action)");
        _showTId = StackTrace.RegisterTrace("UIManager.Show");
        _showInternalId = StackTrace.RegisterTrace("UIManager.ShowInternal");
    }

    /// <summary>A show that waits on another load of its name gives up once the manager is cancelled or torn down.</summary>
    private bool ShowAbandoned => _disposed || _cancellationTokenSource is { IsCancellationRequested: true };

    // ---- start-up ----

    /// <summary>Creates one node of class T and files it, hidden, as a static node.</summary>
    public async Task InitStatics<T>() where T : NodeBase, new()
    {
        var ui = new T();
        ulong traceId = StackTrace.GetTraceId();
        ui.stackId = traceId;
        using var scope = new MethodTraceCaller(ref traceId, _initStaticId, 232);
        var node = await NodeBase.CreateInternal(ui, GetToken(), false, true);
        if (node == null)
        {
            Log.Error("fail to initialize ui mask");
            return;
        }
        // If filing failed the node has been destroyed already, so it is not touched again.
        if (FileStatic(node)) node.SetActive(false);
    }

    /// <summary>
    /// Files a node as static. A destroyed holder of the name is replaced; a live one keeps its place
    /// and the newcomer is destroyed. Returns whether the node was filed.
    /// </summary>
    private bool FileStatic(NodeBase node)
    {
        // Filing the same node twice is allowed and changes nothing.
        if (_staticNode.TryGetValue(node.name, out var holder) && holder != node)
        {
            if (!holder.destroyed)
            {
                Log.Error(string.Format("static ui {0} is already registered, the new node is destroyed", node.name));
                node.Destroy();
                return false;
            }
            _clearList.Remove(node.name);
        }
        _staticNode[node.name] = node;
        return true;
    }

    // ---- showing ----

    public async Task<T?> Show<T>(Action<T?>? callback = null, bool isStatic = false, bool visible = true) where T : NodeBase, new()
    {
        ulong traceId = StackTrace.GetTraceId();
        using var scope = new MethodTraceCaller(ref traceId, _showTId, 741);
        return await ShowInternal(traceId, GetToken(), callback, isStatic, visible);
    }

    public async Task<T?> Show<T>(CancellationToken cancellationToken, Action<T?>? callback = null, bool isStatic = false, bool visible = true) where T : NodeBase, new()
    {
        ulong traceId = StackTrace.GetTraceId();
        using var scope = new MethodTraceCaller(ref traceId, _showId, 755);
        return await ShowInternal(traceId, cancellationToken, callback, isStatic, visible);
    }

    /// <summary>
    /// Looks the name up, waits out a running load, looks again, then loads. The callback is called
    /// on the failing ways out as well, with null, so a caller may rely on it alone.
    /// </summary>
    private async Task<T?> ShowInternal<T>(ulong traceId, CancellationToken cancellationToken, Action<T?>? callback, bool isStatic, bool visible) where T : NodeBase, new()
    {
        using var scope = new MethodTraceCaller(ref traceId, _showInternalId, 768);
        string uiName = GetName<T>();
        if (string.IsNullOrEmpty(uiName))
        {
            Log.Error(string.Format("UI {0} type error!can't find uiName ", typeof(T).FullName));
            callback?.Invoke(null);
            return null;
        }
        if (TryFindRegistered(uiName, visible, callback, out var found)) return found;

        // Remembers that someone else was loading the name, because only then is a second lookup
        // worthwhile after the wait.
        bool ignoreLoad = _loading.Contains(uiName);
        // With two shows waiting, the first to wake reaches Load, which puts the name back into
        // _loading before its first await, so the second keeps waiting and does not load a copy.
        while (_loading.Contains(uiName))
        {
            if (ShowAbandoned) break;
            await EngineAsync.NextFrame();
        }
        if (ShowAbandoned)
        {
            callback?.Invoke(null);
            return null;
        }
        // Finds the node the other load registered. If that load failed, nothing is found and this
        // show loads the node itself.
        if (ignoreLoad && TryFindRegistered(uiName, visible, callback, out found)) return found;
        return await Load(traceId, cancellationToken, callback, isStatic, visible);
    }

    /// <summary>The live node of the name in the maps or the add list, made visible and handed to the callback.</summary>
    private bool TryFindRegistered<T>(string uiName, bool visible, Action<T?>? callback, out T? result) where T : NodeBase
    {
        // True means the name is taken, not that result is set: a live node of another type gives
        // a null result and still prevents a load.
        result = null;
        NodeBase? node = null;
        if (_instances.TryGetValue(uiName, out var n) || _staticNode.TryGetValue(uiName, out n))
        {
            // A destroyed node counts as absent, so a new one can be loaded before LateUpdate has
            // cleared the old one away.
            if (!n.destroyed) node = n;
            else ScheduleRemoval(uiName);
        }
        if (node == null)
        {
            // A normal node stays here until the next Update, so without this search two shows in
            // one frame would load it twice.
            foreach (var pending in _addList)
            {
                if (pending.name != uiName || pending.destroyed) continue;
                node = pending;
                break;
            }
        }
        if (node == null) return false;
        node.SetActive(visible);
        result = node as T;
        // Update reads this flag when two nodes claim one name.
        if (result != null) result.handedOutByShow = true;
        callback?.Invoke(result);
        return true;
    }

    private async Task<T?> Load<T>(ulong traceId, CancellationToken cancellationToken, Action<T?>? callback, bool isStatic, bool isVisible) where T : NodeBase, new()
    {
        string uiName = ReadUiName(typeof(T));
        _loading.Add(uiName);
        T? result;
        try
        {
            var ui = new T { stackId = traceId };
            var node = await NodeBase.CreateInternal(ui, cancellationToken, false, isVisible);
            // Taken off before the node is filed, with no await in between, so a show waiting for
            // the next frame finds the node registered.
            _loading.Remove(uiName);
            if (node == null)
            {
                Log.Error("load " + uiName + " fail");
                result = null;
            }
            else
            {
                node.SetActive(isVisible);
                // For a static show this may be the node already filed under the name, and not the
                // one just loaded.
                result = isStatic ? FileStaticFromShow(node) : FileNormalFromShow(node);
                result.handedOutByShow = true;
            }
        }
        catch
        {
            // Without this a failed load would leave the name in _loading and other shows of it
            // would wait on. Removing a name that is already gone does no harm.
            _loading.Remove(uiName);
            callback?.Invoke(null);
            throw;
        }
        callback?.Invoke(result);
        return result;
    }

    private T FileStaticFromShow<T>(T node) where T : NodeBase
    {
        // A live holder of the name won and the new node was destroyed, so the caller gets the
        // holder.
        if (!FileStatic(node)) return (_staticNode[node.name] as T)!;
        // A name belongs to one map only, so the normal entry gives way to the static one.
        if (_instances.Remove(node.name))
            Log.Error(string.Format("ui contains in both static list or normal list {0}", node.name));
        if (node.releaseOnClose)
            Log.Error(string.Format("界面 {0} 为静态界面,releaseOnClose应该设置为false", node));
        return node;
    }

    private T FileNormalFromShow<T>(T node) where T : NodeBase
    {
        // Not put into _instances directly: Update does that and settles duplicate names.
        _addList.Add(node);
        if (_staticNode.Remove(node.name))
            Log.Error(string.Format("ui contains in both static list or normal list {0}", node.name));
        return node;
    }

    // ---- pump ----

    /// <summary>Every frame: registers pending nodes, pumps every node, replays delayed click blocks.</summary>
    public void Update()
    {
        UpdateCount++;
        if (_addList.Count > 0)
        {
            foreach (var node in _addList)
            {
                if (node.destroyed) continue;
                if (!_instances.TryGetValue(node.name, out var holder))
                {
                    _instances.Add(node.name, node);
                }
                else if (holder != node)
                {
                    // Three outcomes for a taken name: a destroyed holder is replaced; a live
                    // holder that no show handed out yields to a newcomer that one did; in all
                    // other cases, even if both were handed out, the newcomer is destroyed.
                    if (holder.destroyed)
                    {
                        _instances[node.name] = node;
                        // LateUpdate removes from _instances by name without looking at the node,
                        // so the removal scheduled for the old holder would take out the new one.
                        _clearList.Remove(node.name);
                    }
                    else if (node.handedOutByShow && !holder.handedOutByShow)
                    {
                        // A show's caller holds the newcomer; the node nobody was handed by a show gives way.
                        Log.Error(string.Format("ui {0} is registered twice, the node not handed out by a show is destroyed", node.name));
                        _instances[node.name] = node;
                        _clearList.Remove(node.name);
                        holder.Destroy();
                    }
                    else
                    {
                        Log.Error(string.Format("ui {0} is already registered, the new node is destroyed", node.name));
                        node.Destroy();
                    }
                }
            }
            _addList.Clear();
        }

        if (_instances.Count > 0)
        {
            // Walks a copy, because a node's update may show or destroy nodes and so change the
            // map.
            Snapshot(_instances);
            foreach (var (uiName, node) in _walk)
            {
                node.InternalUpdate();
                if (node.destroyed) ScheduleRemoval(uiName);
            }
        }

        if (_staticNode.Count > 0)
        {
            Snapshot(_staticNode);
            // Destroyed static nodes are not scheduled here; LateUpdate does that.
            foreach (var (_, node) in _walk) node.InternalUpdate();
        }
        // Drops the references, so the buffer does not hold on to nodes between frames.
        _walk.Clear();

        ReplayDelayedIgnoreEvents();
    }

    /// <summary>Late in every frame once the boot has finished: late actions, then the scheduled removals.</summary>
    public void LateUpdate()
    {
        LateUpdateCount++;
        if (_instances.Count > 0)
        {
            Snapshot(_instances);
            foreach (var (uiName, node) in _walk)
            {
                if (node == null || node.destroyed)
                {
                    ScheduleRemoval(uiName);
                    continue;
                }
                node.LateInternalUpdate();
                // Checked a second time because the node may have been destroyed during its own
                // late update.
                if (node.destroyed) ScheduleRemoval(uiName);
            }
        }

        if (_staticNode.Count > 0)
        {
            Snapshot(_staticNode);
            foreach (var (uiName, node) in _walk)
            {
                if (node == null || node.destroyed) ScheduleRemoval(uiName);
                else node.LateInternalUpdate();
            }
        }
        _walk.Clear();

        foreach (var uiName in _clearList)
        {
            // The static map is tried only if no normal node had the name, and gives up its entry
            // only if that node is destroyed, so a live static node survives a stale removal.
            if (!_instances.Remove(uiName) && _staticNode.TryGetValue(uiName, out var s) && s.destroyed)
                _staticNode.Remove(uiName);
        }
        _clearList.Clear();
    }

    private void Snapshot(Dictionary<string, NodeBase> map)
    {
        _walk.Clear();
        _walk.AddRange(map);
    }

    public void OnDrawGizmos()
    {
        foreach (var node in _instances.Values.ToArray())
            if (!node.destroyed) node.OnDrawGizmos();
    }

    // ---- hiding, closing, destroying ----

    public void Close(string uiName)
    {
        // Only hides the node; it stays registered, and a later Show returns the same one.
        var node = FindAnywhere(uiName);
        node?.SetActive(false);
    }

    private NodeBase? FindAnywhere(string uiName)
    {
        if (_instances.TryGetValue(uiName, out var node) || _staticNode.TryGetValue(uiName, out node)) return node;
        foreach (var pending in _addList)
            if (pending.name == uiName) return pending;
        return null;
    }

    public void CloseAll(NodeBase? exception = null)
    {
        // Works on copies, since hiding a node may run code that changes the maps.
        foreach (var node in _instances.Values.ToArray())
            if (node != exception) node.SetActive(false);
        foreach (var node in _staticNode.Values.ToArray())
            if (node != exception) node.SetActive(false);
        foreach (var node in _addList.ToArray())
            if (node != exception) node.SetActive(false);
    }

    public void CloseAllPopups(NodeBase? exception = null)
    {
        // Covers the static nodes only, and goes through Close where CloseAll uses SetActive.
        foreach (var node in _staticNode.Values.ToArray())
            if (node != exception) node.Close();
    }

    public void DestroyNode(string uiName)
    {
        // A registered node keeps its map entry until LateUpdate, while a pending one leaves the
        // add list at once. Static nodes are not looked for.
        if (_instances.TryGetValue(uiName, out var node))
        {
            node.Destroy();
            ScheduleRemoval(uiName);
            return;
        }
        int index = _addList.FindIndex(n => n.name == uiName);
        if (index < 0) return;
        var pending = _addList[index];
        _addList.RemoveAt(index);
        pending.Destroy();
    }

    /// <summary>
    /// Destroys normal and pending nodes but only closes the static ones; Destroy gets rid of those
    /// separately.
    /// </summary>
    public void DestroyAll(NodeBase? exception = null)
    {
        foreach (var (uiName, node) in _instances.ToArray())
        {
            if (node == exception) continue;
            if (!node.destroyed) node.Destroy();
            ScheduleRemoval(uiName);
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _addList.Count - 1; i >= 0; i--)
        {
            var node = _addList[i];
            if (node == exception) continue;
            _addList.RemoveAt(i);
            node.Destroy();
        }
        CloseAllPopups(exception);
    }

    private void DestroyAllStaticUI()
    {
        if (_staticNode.Count == 0) return;
        foreach (var node in _staticNode.Values.ToArray()) node.Destroy();
        // Cleared at once, without going through _clearList, because the manager may get no
        // further LateUpdate.
        _staticNode.Clear();
    }

    /// <summary>Tears the manager down: every node destroyed, loading forgotten, the token source cancelled.</summary>
    public override void Destroy()
    {
        DestroyAll(null);
        DestroyAllStaticUI();
        _uiRoot = null;
        // Lets waiting shows leave their loop; ShowAbandoned then makes them answer null where
        // they would otherwise start a load.
        _loading.Clear();
        Cancel();
        ((IManagedResourceUser)this).UnloadAssets();
        base.Destroy();
        _isReady = false;
        // Keeps ShowAbandoned true even if the token source is gone by then, since a null source
        // does not count as cancelled.
        _disposed = true;
    }
}
