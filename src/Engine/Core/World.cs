/*
 * Drives scripts through their life: Activate takes a script from Pending to Created, runs its
 * create and enable hooks and queues its start; Deactivate runs the disable hook;
 * FinalizeComponent ends it. EngineHost.Step calls the phases in the order starts, updates,
 * routines, late updates, end of frame, and a script gets update hooks only after its start.
 * Destroy marks at once, while hooks and detaching wait for RunEndOfFrame unless the call is
 * immediate. Hooks can call back into this class, so flags are set before a hook runs and loops
 * walk copies.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The live registry behind the frame loop: scripts due to start, scripts with update hooks,
/// routines, deferred destroys. Main thread only.
/// </summary>
internal static class World
{
    private static readonly List<Script> StartQueue = new();
    private static readonly List<Script> Updaters = new();
    private static readonly List<Script> LateUpdaters = new();
    private static readonly List<Routine> RoutineList = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<(EngineObject obj, float at)> TimedDestroys = new();
    /// <summary>
    /// Keyed by the script's runtime type, so reflection isn't repeated per instance. Reset keeps
    /// it, since the answer depends on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> HookCache = new();

    /// <summary>
    /// The update passes walk these arrays, so a hook may register scripts mid-pass; they show up
    /// when the next pass sees the dirty flag and rebuilds.
    /// </summary>
    private static Script[] _updaterSnapshot = Array.Empty<Script>();
    private static Script[] _lateSnapshot = Array.Empty<Script>();
    private static bool _updatersDirty, _lateDirty;

    /// <summary>Raised when objects move in a hierarchy or change activity (UI caches listen).</summary>
    public static event Action<SceneObject>? HierarchyChanged;

    /// <summary>
    /// Also drops the HierarchyChanged subscribers, so listeners must subscribe again afterwards;
    /// EngineHost raises Started after this call.
    /// </summary>
    public static void Reset()
    {
        StartQueue.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        RoutineList.Clear();
        DestroyQueue.Clear();
        TimedDestroys.Clear();
        _updaterSnapshot = Array.Empty<Script>();
        _lateSnapshot = Array.Empty<Script>();
        HierarchyChanged = null;
    }

    public static int UpdaterCount => Updaters.Count;

    public static void NotifyHierarchyChanged(SceneObject so) => HierarchyChanged?.Invoke(so);

    // ---- creation and activity ----

    public static void OnComponentAdded(Component c)
    {
        if (c is Script s)
        {
            // Under an inactive object the script stays Pending, and its create hook waits until
            // OnActiveChanged reaches it.
            if (c.SceneObject.ActiveInHierarchy) Activate(s);
        }
        else
        {
            c.OnHierarchyStateChanged();
        }
    }

    public static void OnActiveChanged(SceneObject so, bool nowActive)
    {
        var scripts = new List<Component>();
        CollectAffected(so, scripts);
        // The list is complete before the first hook runs, so hooks that reshape the hierarchy
        // can't disturb the walk.
        foreach (var c in scripts)
        {
            if (c is Script s)
            {
                if (nowActive) Activate(s);
                else Deactivate(s, stopRoutines: true);
            }
            else
            {
                c.OnHierarchyStateChanged();
            }
        }
        NotifyHierarchyChanged(so);
    }

    /// <summary>Components of <paramref name="so"/> and of descendants whose own active flags are on.</summary>
    private static void CollectAffected(SceneObject so, List<Component> into)
    {
        into.AddRange(so.Components);
        // A child whose own flag is off was inactive before and stays so, hence its whole subtree
        // is skipped.
        foreach (var child in so.Transform.ChildList.ToArray())
            if (child.SceneObject.ActiveSelf && child.SceneObject.IsAlive) CollectAffected(child.SceneObject, into);
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        if (b is Script s)
        {
            // Disabling a script leaves its routines running, whereas deactivating its object
            // stops them. Enabling under an inactive object does nothing until the object is
            // activated.
            if (s.Enabled && s.SceneObject.ActiveInHierarchy) Activate(s);
            else if (!s.Enabled) Deactivate(s, stopRoutines: false);
        }
        else
        {
            b.OnHierarchyStateChanged();
        }
    }

    private static void Activate(Script s)
    {
        if (!s.IsAlive || !s.SceneObject.IsLive) return;
        if (s.State == ScriptState.Pending)
        {
            // Set before the create hook, so a nested Activate from inside that hook can't run it
            // a second time.
            s.State = ScriptState.Created;
            Register(s);
            Guard(s, s.CallCreate);
            // The create hook may have destroyed the script or deactivated its object. The state
            // stays Created, so a later activation resumes at the enable step.
            if (!s.IsAlive || !s.SceneObject.ActiveInHierarchy) return;
        }
        // Enabled is first tested here, so a disabled script on an active object still gets its
        // create hook. EnableHookCalled keeps enable and disable calls paired.
        if (s.State != ScriptState.Created || !s.Enabled || s.EnableHookCalled) return;
        s.EnableHookCalled = true;
        Guard(s, s.CallEnable);
        if (!s.StartQueued)
        {
            s.StartQueued = true;
            StartQueue.Add(s);
        }
    }

    private static void Deactivate(Script s, bool stopRoutines)
    {
        // Comes before the flag check because a script disabled earlier may still have routines to
        // stop.
        if (stopRoutines) s.StopAllRoutines();
        if (!s.EnableHookCalled) return;
        s.EnableHookCalled = false;
        Guard(s, s.CallDisable);
    }

    private static void Register(Script s)
    {
        var (update, late) = HookCache.GetOrAdd(s.GetType(), static t => (Overrides(t, "OnUpdate"), Overrides(t, "OnLateUpdate")));
        if (update) { Updaters.Add(s); _updatersDirty = true; }
        if (late) { LateUpdaters.Add(s); _lateDirty = true; }
    }

    private static bool Overrides(Type t, string name)
    {
        // Finds the most derived parameterless method; if Script itself declares it, nothing
        // overrides it. ParticleSystem overrides only OnUpdate, giving (true, false), so it joins
        // Updaters alone.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Script);
    }

    private static void Guard(Script s, Action hook)
    {
        try { hook(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- frame phases ----

    public static void RunStarts()
    {
        if (StartQueue.Count == 0) return;
        var due = StartQueue.ToArray();
        // Cleared before the hooks run, so scripts queued by a start hook wait for the next
        // frame's call.
        StartQueue.Clear();
        foreach (var s in due)
        {
            s.StartQueued = false;
            if (!s.IsAlive || s.Started) continue;
            if (!s.IsActiveAndEnabled) continue; // re-queued by the next enable
            // Set before the hook, so start is tried once even if it throws, and updates follow
            // regardless.
            s.Started = true;
            Guard(s, s.CallStart);
        }
    }

    public static void RunUpdates()
    {
        if (_updatersDirty)
        {
            // Only destroyed scripts leave the list; disabled ones stay and are skipped below.
            Updaters.RemoveAll(static s => s.State == ScriptState.Destroyed);
            _updaterSnapshot = Updaters.ToArray();
            _updatersDirty = false;
        }
        foreach (var s in _updaterSnapshot)
        {
            // Tested per script during the pass, because an earlier hook may have disabled or
            // destroyed this one.
            if (!s.Started || !s.EnableHookCalled || !s.IsAlive) continue;
            try { s.CallUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void RunLateUpdates()
    {
        if (_lateDirty)
        {
            LateUpdaters.RemoveAll(static s => s.State == ScriptState.Destroyed);
            _lateSnapshot = LateUpdaters.ToArray();
            _lateDirty = false;
        }
        foreach (var s in _lateSnapshot)
        {
            if (!s.Started || !s.EnableHookCalled || !s.IsAlive) continue;
            try { s.CallLateUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void AddRoutine(Routine r) => RoutineList.Add(r);

    public static void RunRoutines()
    {
        if (RoutineList.Count == 0) return;
        // A routine added during a step isn't in this copy but stays in RoutineList for the next
        // frame.
        var snapshot = RoutineList.ToArray();
        foreach (var r in snapshot)
        {
            if (!r.IsRunning) continue;
            if (r.StartedFrame == Time.FrameCount) continue; // first step already ran in this frame
            r.Step(first: false);
        }
        RoutineList.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Every live, created script (for pause and quit broadcasts).</summary>
    public static List<Script> LiveScripts()
    {
        // Inactive and disabled scripts are included, but Pending ones are left out because their
        // create hook hasn't run.
        var list = new List<Script>();
        foreach (var root in SceneManager.AllLiveRoots())
            foreach (var s in root.GetComponentsInChildren<Script>(includeInactive: true))
                if (s.State == ScriptState.Created) list.Add(s);
        return list;
    }

    public static void Broadcast(Action<Script> call)
    {
        foreach (var s in LiveScripts())
        {
            try { call(s); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- destruction ----

    public static void ScheduleDestroy(EngineObject obj, float at) => TimedDestroys.Add((obj, at));

    public static void Destroy(EngineObject obj, bool immediate)
    {
        switch (obj)
        {
            case SceneObject so:
                if (!so.MarkedDestroyed) MarkTree(so);
                break;
            case Transform t:
                Log.Error($"a transform cannot be destroyed; destroy its object {t.Name} instead");
                return;
            default:
                obj.MarkedDestroyed = true;
                break;
        }
        if (immediate)
        {
            // Dequeued first, so an earlier deferred request doesn't finalize the object again at
            // the end of the frame.
            DestroyQueue.Remove(obj);
            Finalize(obj);
        }
        else if (!DestroyQueue.Contains(obj))
        {
            DestroyQueue.Add(obj);
        }
    }

    /// <summary>
    /// Marks the whole subtree before any destroy hook runs; components get their own mark in
    /// FinalizeComponent.
    /// </summary>
    private static void MarkTree(SceneObject so)
    {
        so.MarkedDestroyed = true;
        foreach (var child in so.Transform.ChildList) MarkTree(child.SceneObject);
    }

    /// <summary>End of frame: due timed destroys, then the deferred ones.</summary>
    public static void RunEndOfFrame()
    {
        if (TimedDestroys.Count > 0)
        {
            float now = Time.Elapsed;
            // Runs backwards because RemoveAt shifts only later entries: removing index 1 of 3
            // moves index 2 down, and that one was already checked.
            for (int i = TimedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = TimedDestroys[i];
                if (at > now) continue;
                TimedDestroys.RemoveAt(i);
                // Queued rather than finalized here, so the loop below handles it within this same
                // call.
                if (obj.IsAlive) Destroy(obj, immediate: false);
            }
        }
        // Destroy hooks may destroy more; keep going until the queue is empty.
        int guard = 0;
        // If each destroy hook destroys one more object, every link takes a batch. After 64
        // batches the rest stays queued for the next frame, so the frame can end.
        while (DestroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var obj in batch) Finalize(obj);
        }
    }

    private static void Finalize(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                FinalizeObject(so, detach: true);
                break;
            case Component c:
                FinalizeComponent(c);
                // Removed after finalizing, so the component is still listed while its hooks run.
                c.SceneObject.Components.Remove(c);
                SceneGraph.Changed();
                break;
            case Asset a:
                a.Release();
                break;
        }
    }

    /// <summary>
    /// Only the top of a destroyed tree is detached, before any hooks run; children stay linked to
    /// their parent. Components are finalized before children.
    /// </summary>
    private static void FinalizeObject(SceneObject so, bool detach)
    {
        if (detach)
        {
            Scene? scene = so.Scene;
            if (so.Transform.Parent != null)
            {
                so.Transform.DetachFromParentForDestroy();
            }
            else
            {
                scene?.RemoveRoot(so);
                so.OwnScene = null;
            }
        }
        foreach (var c in so.Components.ToArray()) FinalizeComponent(c);
        foreach (var child in so.Transform.ChildList.ToArray()) FinalizeObject(child.SceneObject, detach: false);
    }

    private static void FinalizeComponent(Component c)
    {
        c.MarkedDestroyed = true;
        // A component can arrive twice, once destroyed by itself and again with its object; its
        // hooks must run only once.
        if (c.Finalized) return;
        c.Finalized = true;
        if (c is Script s)
        {
            if (s.State == ScriptState.Destroyed) return;
            s.StopAllRoutines();
            // Read before the state changes: a script still Pending never had its create hook, so
            // it gets no destroy hook either.
            bool created = s.State == ScriptState.Created;
            if (s.EnableHookCalled)
            {
                s.EnableHookCalled = false;
                Guard(s, s.CallDisable);
            }
            s.State = ScriptState.Destroyed;
            // Makes the next update and late-update passes purge this script from their lists.
            _updatersDirty = true;
            _lateDirty = true;
            if (created) Guard(s, s.CallDestroy);
        }
        else
        {
            c.OnDetachedInternal();
        }
    }
}
