using Engine;

/// <summary>Awaiting completion handles: poll now, then once per frame at the update point.</summary>
public static class AsyncCompleteExtensions
{
    /// <summary>Finishes when the handle's poll step first reports done; at once when it already is.</summary>
    public static async Task WaitComplete<T>(this AsyncCompleteOperation<T> operation, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(operation);
        while (operation.MoveNext()) await EngineAsync.NextFrame(token);
    }

    /// <summary>The same wait, then the handle's result.</summary>
    public static async Task<T> WaitResult<T>(this AsyncCompleteOperation<T> operation, CancellationToken token = default)
    {
        await operation.WaitComplete(token);
        return operation.target;
    }
}
