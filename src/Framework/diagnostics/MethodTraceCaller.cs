namespace FrameWork.Stack;

/// <summary>
/// The scope of one traced method call: pushes a frame on construction and pops it on dispose,
/// unless a failure was recorded, which leaves the frame for printing.
/// </summary>
public struct MethodTraceCaller : IDisposable
{
    private readonly ulong _traceId;
    private readonly ulong _methodId;
    private readonly ExceptionState? _exception;

    /// <summary>Joins the flow's trace, taking a new trace id into <paramref name="traceId"/> when it holds 0.</summary>
    public MethodTraceCaller(ref ulong traceId, ulong methodId, int lineNumber)
    {
        if (traceId == 0) traceId = StackTrace.GetTraceId();
        _traceId = traceId;
        _methodId = methodId;
        _exception = StackTrace.GetExceptionState(traceId);
        StackTrace.Call(traceId, methodId, lineNumber);
    }

    public readonly void SetException(Exception ex)
    {
        if (_exception != null) _exception.exception = ex;
    }

    public readonly void Dispose()
    {
        if (_methodId == 0 || _exception?.exception != null) return;
        StackTrace.EndCall(_traceId, _methodId);
    }
}
