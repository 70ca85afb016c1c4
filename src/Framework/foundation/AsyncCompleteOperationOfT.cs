using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// A completion handle with a result and an optional time-out, polled once per frame on the main thread.
/// A producer may complete it on any thread: the result is written before the done flag is published.
/// </summary>
public class AsyncCompleteOperation<T> : IEnumerator<T>
{
    private const int Pending = 0, Done = 1, Expiring = 2;

    public T target = default!;
    private int _isDone; // Pending, Done, or Expiring while a time-out is being reported
    public float progress;
    public string error = string.Empty;
    private float _timeout = -1f;
    private double _tickStart;
    private bool _usingEngineTime = true;
    /// <summary>Completion listener, called on the thread that completes the handle.</summary>
    public Action<T>? onComplete;
    private volatile bool _isTimeout;

    /// <summary>Set when the time-out expired; already true when the listener hears of the expiry.</summary>
    public bool isTimeout
    {
        get => _isTimeout;
        private set => _isTimeout = value;
    }

    /// <summary>Writing true marks the handle done and calls the listener with <see cref="target"/>; writing false only clears the flag.</summary>
    public bool isDone
    {
        get => Volatile.Read(ref _isDone) == Done;
        set
        {
            if (value) MarkDone();
            else Volatile.Write(ref _isDone, Pending);
        }
    }

    /// <summary>Seconds, or -1 when no time-out is armed.</summary>
    public float timeout => _timeout;

    public void SetComplete(T t)
    {
        target = t;
        MarkDone();
    }

    public void UpdateTarget(T t) => target = t;

    /// <summary>
    /// Arms a time-out of <paramref name="tm"/> seconds from now, on level time (<paramref name="useUnitTime"/> true)
    /// or on the monotonic real-time clock (false).
    /// </summary>
    public void SetTimeout(float tm, bool useUnitTime)
    {
        if (!(tm > 0f))
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "timeout must be bigger than 0 but not {0}", tm));
        _timeout = tm;
        _usingEngineTime = useUnitTime;
        _tickStart = ReadClock();
    }

    /// <summary>The poll step: expires the handle when its time-out has run out; true while not done.</summary>
    public virtual bool MoveNext()
    {
        if (Volatile.Read(ref _isDone) == Pending && _timeout > 0f && ReadClock() - _tickStart >= _timeout)
        {
            // Claim the completion, so that a producer finishing at this moment is not reported as an expiry.
            if (Interlocked.CompareExchange(ref _isDone, Expiring, Pending) == Pending)
            {
                isTimeout = true;
                MarkDone();
            }
        }
        return !isDone;
    }

    public T Current => target;

    object? IEnumerator.Current => target;

    /// <summary>Back to pending with no time-out, no listener and a default result; progress and error stay.</summary>
    public virtual void Reset()
    {
        _usingEngineTime = true;
        _timeout = -1f;
        isTimeout = false;
        Volatile.Write(ref _isDone, Pending);
        onComplete = null;
        target = default!;
    }

    /// <summary>Drops the result and the listener; the done flag stays.</summary>
    public virtual void Dispose()
    {
        target = default!;
        onComplete = null;
    }

    private void MarkDone()
    {
        Volatile.Write(ref _isDone, Done);
        onComplete?.Invoke(target);
    }

    private double ReadClock() => _usingEngineTime ? Time.TimeSinceLevelLoadAsDouble : Time.RealtimeSinceStartupAsDouble;
}
