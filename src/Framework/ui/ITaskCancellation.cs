/// <summary>The cancellation source of a node or of the window manager.</summary>
public interface ITaskCancellation
{
    /// <summary>The current source; with <paramref name="create"/>, one is made when there is none (the implementer decides about cancelled ones).</summary>
    CancellationTokenSource? GetTokenSource(bool create = false);

    CancellationToken GetToken();

    /// <summary>Cancels the current source, if any, without making one.</summary>
    void Cancel();

    /// <summary>True when there is no source or it is cancelled.</summary>
    bool isCancelled { get; }
}
