using System.Collections;

namespace Engine;

/// <summary>
/// A scripted component. The engine calls its hooks: creation (inside the add, or at the first
/// activation of an inactive object), enable, start (before the first update), update, late update,
/// disable, destroy (at the end of the frame of the destroy call), pause and quit.
/// </summary>
public abstract class Script : Behaviour
{
    internal ScriptState State;
    internal bool EnableHookCalled;
    internal bool StartQueued;
    internal bool Started;
    internal readonly List<Routine> Routines = new();

    /// <summary>Creation hook: runs once, when the component first exists on an active object.</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnPause(bool paused) { }
    protected virtual void OnQuit() { }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallPause(bool paused) => OnPause(paused);
    internal void CallQuit() => OnQuit();

    /// <summary>Starts a frame-stepped routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"StartRoutine on inactive or destroyed object {Name}");
            r.Finish();
            return r;
        }
        Routines.Add(r);
        World.AddRoutine(r);
        r.Step(first: true);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Finish();
    }

    public void StopAllRoutines()
    {
        foreach (var r in Routines.ToArray()) r.Finish();
        Routines.Clear();
    }
}

internal enum ScriptState { Pending, Created, Destroyed }
