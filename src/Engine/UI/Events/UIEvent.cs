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

    protected void InvokeEach(Action<TDelegate> call)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { call(l); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public object Clone() => MemberwiseCloneEmpty();

    protected abstract object MemberwiseCloneEmpty();
}

/// <summary>An event without arguments (a button's click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke() => InvokeEach(static l => l());
    protected override object MemberwiseCloneEmpty() => new UIEvent();
}

/// <summary>An event with one argument (a slider's value, a scroll view's position).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value) => InvokeEach(l => l(value));
    protected override object MemberwiseCloneEmpty() => new UIEvent<T>();
}
