/*
 * Makes nodes, either from a cached object template or around an existing scene object, and brings
 * them to life. Apart from CreateUnInitialized, the creation methods go through Init to Load. Load
 * gets the scene object if the node has none, runs OnInit (pending actions, Awake, deferred
 * placement) and then awaits OnLoadFinish. Nodes of the same name share one cache entry, and a
 * node that finds the entry still loading waits for it frame by frame. OnEnable and Start are only
 * queued here; the pumps run them later.
 */
using Engine;
using FrameWork.Stack;

namespace FrameWork;

public abstract partial class NodeBase
{
    // ---- creation ----

    public static async Task<T?> Create<T>(CancellationToken cancellationToken, bool managed = false, bool isEnabled = true) where T : NodeBase, new()
    {
        var ui = new T();
        using var scope = new MethodTraceCaller(ref ui._stackId, _createMethodId, 735);
        // False covers cancellation, a missing template and an exception in a hook; the half-made
        // node is destroyed so that its cache count and assets are given back.
        if (await ui.Init(cancellationToken, managed, isEnabled, false)) return ui;
        ui.Destroy();
        return null;
    }

    /// <summary>
    /// Does the work of Create for a node the caller has already constructed. On failure that node
    /// is destroyed, so the caller must not go on using it.
    /// </summary>
    internal static async Task<T?> CreateInternal<T>(T ui, CancellationToken cancellationToken, bool managed = false, bool isEnabled = true) where T : NodeBase
    {
        using var scope = new MethodTraceCaller(ref ui._stackId, _createInternalMethodId, 750);
        if (await ui.Init(cancellationToken, managed, isEnabled, false)) return ui;
        ui.Destroy();
        return null;
    }

    /// <summary>Wraps an existing scene object without initialising the node (its pumps run nothing).</summary>
    public static T CreateUnInitialized<T>(SceneObject go) where T : NodeBase, new()
    {
        var ui = new T();
        using (new MethodTraceCaller(ref ui._stackId, _createUnInitializedMethodId, 768)) { }
        // Until Init sets _shouldSetActive, SetActive and the enabled setter ignore calls on this
        // node.
        ui._gameObject = go;
        return ui;
    }

    /// <summary>Wraps and initialises an existing scene object; the node is returned even when its load fails.</summary>
    public static async Task<T?> CreateInitialized<T>(SceneObject go, CancellationToken cancellationToken, bool isEnabled = true, bool managed = false, bool keepTransformParent = true)
        where T : NodeBase, new()
    {
        var ui = CreateUnInitialized<T>(go);
        using var scope = new MethodTraceCaller(ref ui._stackId, _createInitializedMethodId, 803);
        await ui.Init(cancellationToken, managed, isEnabled, keepTransformParent);
        return ui;
    }

    /// <summary>Wraps an existing scene object as a child node; its creation hooks have run when this returns.</summary>
    public static T CreateChild<T>(SceneObject go, NodeBase parent, CancellationToken token = default, bool isEnabled = true, bool keepTransformParent = true)
        where T : NodeBase, new()
    {
        var ui = new T();
        using var scope = new MethodTraceCaller(ref ui._stackId, _createChildMethodId, 782);
        ui._gameObject = go;
        // Adopted before Init, so Awake can already see the parent; the scene object stays where
        // it hangs.
        ui.SetParent(parent, true, true);
        // With the scene object present, Load runs without a pause through OnInit and into
        // OnLoadFinish. An asynchronous OnLoadFinish may still be running on return. Load catches
        // and logs exceptions, so the dropped task hides none.
        _ = ui.Init(token, false, isEnabled, keepTransformParent);
        return ui;
    }

    /// <summary>Makes a node of the child object at <paramref name="childPath"/> of this node and adopts it.</summary>
    public async Task<T?> CreateSubUI<T>(string childPath, CancellationToken cancellationToken, bool isEnabled = true, bool managed = false, bool keepTransformParent = true)
        where T : NodeBase, new()
    {
        using var scope = new MethodTraceCaller(ref _stackId, _createSubUIMethodId, 821);
        if (string.IsNullOrEmpty(childPath))
        {
            Log.Error("不能在当前界面" + name + "根节点创建子界面");
            return null;
        }
        var child = GetChild(childPath, true);
        if (child == null)
        {
            Log.Error("找不到子节点: " + childPath);
            return null;
        }
        // Unlike in CreateChild, the node is adopted only after its load, so Awake and
        // OnLoadFinish run before its parent is set.
        var node = await CreateInitialized<T>(child.SceneObject, cancellationToken, isEnabled, managed, keepTransformParent);
        node!.SetParent(this, true, true);
        return node;
    }

    // ---- initialisation ----

    public async Task<bool> Init(CancellationToken cancellationToken, bool managed = false, bool isEnabled = true, bool keepTransformParent = false)
    {
        using var scope = new MethodTraceCaller(ref _stackId, _initMethodId, 843);
        // Must come first: the enabled setter ignores writes while this flag is clear.
        _shouldSetActive = true;
        // On a new node true queues OnEnable for the late pump, while false changes nothing and
        // queues nothing.
        enabled = isEnabled;
        // Sets the flag without calling OnEnable or OnDisable, since the scene object may not
        // exist yet.
        SetResumeWithoutNotify(true);
        return await Load(cancellationToken, managed, keepTransformParent);
    }

    /// <summary>
    /// Reports failure as false and does not throw: cancellation ends quietly, other exceptions are
    /// logged with the trace.
    /// </summary>
    private async Task<bool> Load(CancellationToken cancellationToken, bool managed, bool keepTransformParent)
    {
        var scope = new MethodTraceCaller(ref _stackId, _loadMethodId, 851);
        try
        {
            // Without a caller's token the node's own is used, so Cancel and Destroy end the load.
            // With a caller's token, the destroyed checks after each wait do that job.
            var token = cancellationToken.Equals(CancellationToken.None) ? GetToken() : cancellationToken;
            if (_gameObject == null)
            {
                if (destroyed) return false;
                string key = name;
                CacheGameObject? entry;
                if (!_uiBaseDic.TryGetValue(key, out entry))
                {
                    string folder = string.IsNullOrEmpty(packagePath) ? prefabPath : packagePath;
                    entry = new CacheGameObject { count = 0 };
                    entry.loader = ResourceManager.LoadAsset<ObjectTemplate>(entry, folder, key, token);
                    // Stored before the await, so a second node of this name finds the entry and
                    // waits instead of loading again.
                    _uiBaseDic.Add(key, entry);
                    ObjectTemplate? template;
                    try
                    {
                        template = await entry.loader;
                    }
                    catch
                    {
                        // Lets nodes waiting on this entry leave their loop, and lets an eviction
                        // made during the load give the reference back.
                        entry.loader = null;
                        entry.ReleaseIfEvicted();
                        throw;
                    }
                    entry.loader = null;
                    if (destroyed || token.IsCancellationRequested)
                    {
                        // Nodes waiting on this entry then see that it has left the cache and
                        // start a load of their own.
                        RemoveCacheEntry(key, entry);
                        return false;
                    }
                    entry.gameObject = template;
                }
                else
                {
                    while (true)
                    {
                        if (destroyed) return false;
                        if (!entry.LoadPending) break;
                        await EngineAsync.NextFrame(token);
                        // The entry was dropped or replaced during the wait, so the whole load
                        // starts over; that inner call also does the initialisation.
                        if (!_uiBaseDic.TryGetValue(key, out var current) || current != entry)
                            return await Load(token, managed, keepTransformParent);
                    }
                    if (destroyed) return false;
                }

                entry.AddCount();
                if (!entry.gameObject.Alive())
                {
                    Log.Error("prefab " + key + " is  null");
                    entry.ReleaseIfEvicted();
                    return false;
                }
                _gameObject = entry.gameObject!.Instantiate();
                _gameObject.Name = entry.gameObject.Name;
                // An entry evicted during its load still holds the template; it is given back only
                // now that the copy has been made.
                entry.ReleaseIfEvicted();
            }

            // The object is switched at once, while OnEnable waits for the late pump.
            _gameObject.SetActive(enabled);
            OnInit(keepTransformParent);

            var finishScope = new MethodTraceCaller(ref _stackId, _onLoadFinishMethodId, 917);
            try
            {
                await OnLoadFinish(token);
            }
            catch (Exception e)
            {
                finishScope.SetException(e);
                throw;
            }
            finally
            {
                finishScope.Dispose();
            }

            // A cancellation that OnLoadFinish did not act on still fails the load, before the
            // node reaches the manager.
            if (token.IsCancellationRequested) return false;
            if (managed) UIManager.instance.ManageNode(this, false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (Exception e)
        {
            scope.SetException(e);
            Log.Exception(e);
            DebugTrace();
            return false;
        }
        finally
        {
            scope.Dispose();
        }
    }

    private void OnInit(bool keepTransformParent)
    {
        using var scope = new MethodTraceCaller(ref _stackId, _onInitMethodId, 1017);
        // Registered before Awake, so the Enable bit queued by Init finds its action in the first
        // late pump that sees the object.
        RegisterLateDirtyAction(IntegerBit.Enable, OnEnable);
        RegisterLateDirtyAction(IntegerBit.Disable, OnDisable);
        RegisterDirtyAction(IntegerBit.Start, Start);
        initialized = true;
        // Moving to a new parent here resets local scale to 1 and position to 0, so the deferred
        // placement has to be applied after it.
        if (!keepTransformParent) SetTransformParent(_parentTransform, false, false);

        var awakeScope = new MethodTraceCaller(ref _stackId, _awakeMethodId, 1024);
        try
        {
            Awake();
        }
        catch (Exception e)
        {
            awakeScope.SetException(e);
            throw;
        }
        finally
        {
            awakeScope.Dispose();
        }

        if (_delayedLocalPos is { } pos)
        {
            if (_delayPosIsLocal) SetLocalPosition(pos);
            else SetPosition(pos);
        }
        if (_delayedLocalRotation is { } rot) SetLocalRotation(rot);
        // Cleared because they are used once; from now on the setters write to the scene object
        // directly.
        _delayedLocalPos = null;
        _delayedLocalRotation = null;
        SetDirty(IntegerBit.Start);
    }

    /// <summary>Asynchronous set-up of a subclass; the load waits for it.</summary>
    protected virtual Task OnLoadFinish(CancellationToken cancellationToken) => Task.CompletedTask;

    // ---- assets loaded with this node as the user ----

    public Task<T?> LoadAsset<T>(string bundleName, string resName) where T : Asset =>
        ResourceManager.LoadAsset<T>(this, bundleName, resName);

    public Task<T?> LoadAsset<T>(string bundleName, string resName, CancellationToken cancellationToken) where T : Asset =>
        ResourceManager.LoadAsset<T>(this, bundleName, resName, cancellationToken);

    public void LoadAsset<T>(string bundleName, string resName, Action<T?> callback) where T : Asset =>
        ResourceManager.LoadAsset<T>(this, bundleName, resName, callback, null);

    /// <summary>
    /// A load for a display slot that later requests may supersede: the asset reaches
    /// <paramref name="loadCallback"/> only while <paramref name="loadTag"/> still holds <paramref name="loadInstance"/>.
    /// </summary>
    public async Task LoadAsset<T, R>(string path, string name, object? loadInstance, AsyncCompleteOperation<R>? loadTag, Action<T?> loadCallback) where T : Asset
    {
        var asset = await LoadAsset<T>(path, name, GetToken());
        // If request A is followed by B on one slot, the tag holds B when A arrives, and A is
        // dropped. Without an instance or a tag there is nothing to compare, so the asset is
        // delivered.
        if (loadInstance == null || loadTag == null || ReferenceEquals(loadInstance, loadTag.target))
        {
            loadCallback(asset);
            if (loadTag != null) loadTag.isDone = true;
        }
    }

    protected T? LoadAssetSync<T>(string bundleName, string resName) where T : Asset =>
        ResourceManager.LoadAssetSync<T>(this, bundleName, resName);
}
