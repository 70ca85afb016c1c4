namespace Engine;

/// <summary>The two points of a frame at which awaited work resumes.</summary>
public enum FramePoint { Update, LateUpdate }

/// <summary>
/// Awaitables that resume on the main thread at a point of a later frame. Each takes a
/// cancellation token; a cancelled wait ends with <see cref="OperationCanceledException"/>.
/// </summary>
public static class EngineAsync
{
    private sealed class Waiter
    {
        public required Func<bool> Ready;
        public required TaskCompletionSource Source;
        public FramePoint Point;
        public CancellationTokenRegistration Registration;
    }

    private static readonly List<Waiter> Waiters = new();
    private static readonly object Gate = new();
    private static readonly List<Waiter> Due = new();
    private static bool _resolving;

    internal static void Reset()
    {
        lock (Gate) Waiters.Clear();
    }

    /// <summary>Resumes at the given point of the next frame.</summary>
    public static Task NextFrame(CancellationToken ct = default, FramePoint point = FramePoint.Update) => Frames(1, ct, point);

    /// <summary>Resumes at the given point <paramref name="count"/> frames later (0 behaves as 1).</summary>
    public static Task Frames(int count, CancellationToken ct = default, FramePoint point = FramePoint.Update)
    {
        int target = Time.FrameCount + Math.Max(1, count);
        return Add(() => Time.FrameCount >= target, ct, point);
    }

    /// <summary>Resumes once the given seconds of scaled (or, with <paramref name="ignoreTimeScale"/>, real) time have passed.</summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken ct = default, FramePoint point = FramePoint.Update)
    {
        if (ignoreTimeScale)
        {
            double end = Time.RealtimeSinceStartupAsDouble + seconds;
            int frame = Time.FrameCount;
            return Add(() => Time.FrameCount > frame && Time.RealtimeSinceStartupAsDouble >= end, ct, point);
        }
        double scaledEnd = Time.ElapsedAsDouble + seconds;
        int startFrame = Time.FrameCount;
        return Add(() => Time.FrameCount > startFrame && Time.ElapsedAsDouble >= scaledEnd, ct, point);
    }

    public static Task Delay(TimeSpan span, bool ignoreTimeScale = false, CancellationToken ct = default) =>
        Delay((float)span.TotalSeconds, ignoreTimeScale, ct);

    /// <summary>Resumes at the first frame point at which the condition holds (checked from the next frame on).</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken ct = default, FramePoint point = FramePoint.Update)
    {
        int frame = Time.FrameCount;
        return Add(() => Time.FrameCount > frame && condition(), ct, point);
    }

    public static Task WaitWhile(Func<bool> condition, CancellationToken ct = default, FramePoint point = FramePoint.Update) =>
        WaitUntil(() => !condition(), ct, point);

    private static Task Add(Func<bool> ready, CancellationToken ct, FramePoint point)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var w = new Waiter { Ready = ready, Source = new TaskCompletionSource(), Point = point };
        if (ct.CanBeCanceled)
        {
            w.Registration = ct.Register(() =>
            {
                lock (Gate) Waiters.Remove(w);
                w.Source.TrySetCanceled(ct);
            });
        }
        lock (Gate) Waiters.Add(w);
        return w.Source.Task;
    }

    /// <summary>Completes the waiters due at this point; their continuations run in the context pump that follows.</summary>
    internal static void Resolve(FramePoint point)
    {
        // The due list is reused between frames; a resolve started from inside one gets its own.
        var due = _resolving ? new List<Waiter>() : Due;
        lock (Gate)
        {
            if (Waiters.Count == 0) return;
            foreach (var w in Waiters)
                if (w.Point == point) due.Add(w);
        }
        bool outer = !_resolving;
        _resolving = true;
        try { ResolveDue(due); }
        finally
        {
            due.Clear();
            if (outer) _resolving = false;
        }
    }

    private static void ResolveDue(List<Waiter> due)
    {
        foreach (var w in due)
        {
            bool ready;
            try { ready = w.Ready(); }
            catch (Exception e)
            {
                lock (Gate) Waiters.Remove(w);
                w.Registration.Dispose();
                w.Source.TrySetException(e);
                continue;
            }
            if (!ready) continue;
            lock (Gate) Waiters.Remove(w);
            w.Registration.Dispose();
            w.Source.TrySetResult();
        }
    }

    /// <summary>
    /// Runs the task without awaiting it; what it throws is logged (cancellation is not). No async void, so no
    /// synchronization context ever waits for a task that only later frames can finish.
    /// </summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            LogFault(task);
            return;
        }
        task.ContinueWith(static t => LogFault(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void LogFault(Task task)
    {
        if (!task.IsFaulted || task.Exception == null) return;
        var inner = task.Exception.InnerExceptions;
        foreach (var e in inner)
            if (e is not OperationCanceledException) Log.Exception(e);
    }

    public static void Forget<T>(this Task<T> task) => ((Task)task).Forget();
}
