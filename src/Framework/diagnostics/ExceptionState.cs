namespace FrameWork.Stack;

/// <summary>The failure recorded by one traced scope (none by default).</summary>
public sealed class ExceptionState
{
    public Exception? exception;
}
