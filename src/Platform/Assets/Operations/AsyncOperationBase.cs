using System.Collections;
using System.Runtime.CompilerServices;

namespace Platform.Assets;

/// <summary>
/// Work of the package system that runs across frames: ticked once per frame on the main thread
/// until it succeeds or fails. Await it (as a task), yield it from a routine, or listen to <see cref="Completed"/>.
/// </summary>
public abstract class AsyncOperationBase : IEnumerator
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<AsyncOperationBase>? _completed;

    public EOperationStatus Status { get; protected set; } = EOperationStatus.None;

    /// <summary>Why the operation failed; empty otherwise.</summary>
    public string Error { get; protected set; } = string.Empty;

    public float Progress { get; protected set; }

    public bool IsDone => Status is EOperationStatus.Succeed or EOperationStatus.Failed;

    /// <summary>Completes (never faults) when the operation ends, whatever its status.</summary>
    public Task Task => _done.Task;

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    /// <summary>Called once when the operation ends; at once when it has already ended.</summary>
    public event Action<AsyncOperationBase> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Start()
    {
        if (Status != EOperationStatus.None) return;
        Status = EOperationStatus.Processing;
        OnStart();
        if (IsDone) Finish();
    }

    internal void Update()
    {
        if (IsDone) return;
        OnUpdate();
        if (IsDone) Finish();
    }

    internal void AbortOperation()
    {
        if (IsDone) return;
        OnAbort();
        if (!IsDone) Fail("user abort");
        Finish();
    }

    /// <summary>Ends the operation now as failed (already ended: nothing).</summary>
    protected void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        Status = EOperationStatus.Failed;
    }

    protected void Succeed()
    {
        if (IsDone) return;
        Progress = 1f;
        Status = EOperationStatus.Succeed;
    }

    private bool _finished;

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        var callbacks = _completed;
        _completed = null;
        if (callbacks != null)
        {
            foreach (Action<AsyncOperationBase> cb in callbacks.GetInvocationList())
            {
                try { cb(this); }
                catch (Exception e) { Engine.Log.Exception(e); }
            }
        }
        _done.TrySetResult();
    }

    /// <summary>Runs the operation to its end on the calling (main) thread.</summary>
    public void WaitForAsyncComplete()
    {
        if (Status == EOperationStatus.None) Start();
        int guard = 0;
        while (!IsDone)
        {
            if (!OnWaitForAsyncComplete())
            {
                Update();
                if (!IsDone && ++guard > 100_000)
                {
                    Fail("the operation did not finish when forced to");
                    Finish();
                }
            }
        }
        Finish();
    }

    /// <summary>One forced step; return false to let a plain update run instead.</summary>
    protected virtual bool OnWaitForAsyncComplete() => false;

    protected abstract void OnStart();
    protected abstract void OnUpdate();
    protected virtual void OnAbort() { }

    // Frame-stepped waiting: a routine that yields this waits until it is done.
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() { }
    object? IEnumerator.Current => null;
}
