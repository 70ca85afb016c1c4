using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine.Networking;

/// <summary>A sent web request: a routine can yield it, async code can await it (resuming on the awaiting context).</summary>
public sealed class WebRequestOperation : IEnumerator
{
    private readonly Task _task;

    internal WebRequestOperation(WebRequest request, Task task)
    {
        Request = request;
        _task = task;
    }

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    public TaskAwaiter GetAwaiter() => _task.GetAwaiter();

    public bool MoveNext() => !IsDone;

    public object? Current => null;

    public void Reset() { }
}
