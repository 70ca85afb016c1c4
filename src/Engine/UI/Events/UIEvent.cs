namespace Engine.UI;

/// <summary>
/// Listener list shared by the UI event objects. Listeners run in the order they were added; one
/// that throws is logged and the rest still run. Cloning (instantiating a template) gives an empty
/// list: listeners added at run time belong to the object they were added to.
/// </summary>
public abstract class UIEventBase<TDelegate> : ICloneable where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(TDelegate listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls each listener registered when the call starts (a pooled snapshot, so listeners may change meanwhile).</summary>
    protected void InvokeEach<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<TDelegate>.Shared.Rent(n);
        _listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { call(snapshot[i], arg); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<TDelegate>.Shared.Return(snapshot);
        }
    }

    public object Clone() => MemberwiseCloneEmpty();

    protected abstract object MemberwiseCloneEmpty();
}

/// <summary>An event without arguments (a button's click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke() => InvokeEach(0, static (l, _) => l());
    protected override object MemberwiseCloneEmpty() => new UIEvent();
}

/// <summary>An event with one argument (a slider's value, a scroll view's position).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value) => InvokeEach(value, static (l, v) => l(v));
    protected override object MemberwiseCloneEmpty() => new UIEvent<T>();
}
