using System.Collections;

/// <summary>
/// A completion flag that a producer sets (possibly on a worker thread) and the main thread polls;
/// as an enumerator it keeps a frame-stepped routine waiting until done.
/// </summary>
public class AsyncCompleteOperation : IEnumerator
{
    public volatile bool isDone;
    /// <summary>Written by producers, for display.</summary>
    public float progress;
    /// <summary>Written by producers on failure.</summary>
    public string error = string.Empty;

    public virtual bool MoveNext() => !isDone;

    public virtual object? Current => null;

    /// <summary>Back to pending; <see cref="progress"/> and <see cref="error"/> keep their values.</summary>
    public virtual void Reset() => isDone = false;
}
