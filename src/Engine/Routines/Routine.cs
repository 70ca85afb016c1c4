using System.Collections;

namespace Engine;

/// <summary>
/// A frame-stepped enumerator owned by a script. Yielding null waits one frame; yielding an
/// enumerator runs it as a nested routine (its first step at once); yielding a
/// <see cref="WaitInstruction"/>, another <see cref="Routine"/> or a task waits on it.
/// The routine ends with its owner's destruction or its object's deactivation, or by <see cref="Script.StopRoutine"/>.
/// </summary>
public sealed class Routine
{
    private readonly Script _owner;
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;

    internal Routine(Script owner, IEnumerator body)
    {
        _owner = owner;
        _stack.Push(body);
        StartedFrame = Time.FrameCount;
    }

    public bool IsRunning { get; private set; } = true;

    internal int StartedFrame { get; }

    internal void Finish()
    {
        IsRunning = false;
        _stack.Clear();
        _waitingOn = null;
    }

    internal void Step(bool first)
    {
        if (!IsRunning) return;
        if (!_owner.IsAlive || !_owner.SceneObject.ActiveInHierarchy)
        {
            Finish();
            return;
        }
        if (!first && _waitingOn != null)
        {
            if (StillWaiting(_waitingOn)) return;
            _waitingOn = null;
        }
        Advance();
    }

    private static bool StillWaiting(object wait) => wait switch
    {
        WaitInstruction w => w.KeepWaiting,
        Routine r => r.IsRunning,
        Task t => !t.IsCompleted,
        _ => false,
    };

    private void Advance()
    {
        int guard = 0;
        while (IsRunning && _stack.Count > 0)
        {
            if (++guard > 10_000)
            {
                Log.Error("routine nested too deeply or looping without yielding; stopped");
                Finish();
                return;
            }
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Finish();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own step
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            object? current = top.Current;
            switch (current)
            {
                case null:
                    return;
                case WaitInstruction w:
                    w.Begin();
                    if (w.KeepWaiting) { _waitingOn = w; return; }
                    continue;
                case Routine r:
                    if (r.IsRunning) { _waitingOn = r; return; }
                    continue;
                case Task t:
                    if (!t.IsCompleted) { _waitingOn = t; return; }
                    continue;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
        if (_stack.Count == 0) Finish();
    }
}
