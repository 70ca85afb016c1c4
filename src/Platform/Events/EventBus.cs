namespace Platform.Events;

/// <summary>A message sent on the <see cref="EventBus"/>.</summary>
public interface IEventMessage { }

/// <summary>
/// Process-wide typed message bus. A message is delivered at once, on the sender's thread, to every
/// handler registered for its exact class. Handlers may be added or removed during a dispatch:
/// a dispatch works on the handler list as it was when the send began, and skips handlers removed
/// meanwhile.
/// </summary>
public static class EventBus
{
    private static readonly Dictionary<Type, List<Action<IEventMessage>>> Handlers = new();
    private static readonly HashSet<Action<IEventMessage>> Removed = new(ReferenceEqualityComparer.Instance);
    private static int _dispatchDepth;

    public static bool IsInitialized { get; private set; }

    public static void Initialize() => IsInitialized = true;

    /// <summary>Shuts the bus down: every handler is dropped.</summary>
    public static void Destroy()
    {
        Handlers.Clear();
        IsInitialized = false;
    }

    public static void AddListener<T>(Action<IEventMessage> handler) where T : IEventMessage => AddListener(typeof(T), handler);

    public static void AddListener(Type messageType, Action<IEventMessage> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!Handlers.TryGetValue(messageType, out var list)) Handlers[messageType] = list = new();
        if (!list.Contains(handler)) list.Add(handler);
        Removed.Remove(handler);
    }

    public static void RemoveListener<T>(Action<IEventMessage> handler) where T : IEventMessage => RemoveListener(typeof(T), handler);

    public static void RemoveListener(Type messageType, Action<IEventMessage> handler)
    {
        if (!Handlers.TryGetValue(messageType, out var list) || !list.Remove(handler)) return;
        if (_dispatchDepth > 0) Removed.Add(handler);
    }

    public static int ListenerCount(Type messageType) => Handlers.TryGetValue(messageType, out var list) ? list.Count : 0;

    /// <summary>Delivers the message now. A message nobody listens to is dropped. Handler exceptions propagate.</summary>
    public static void SendMessage(IEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!Handlers.TryGetValue(message.GetType(), out var list) || list.Count == 0) return;
        var snapshot = list.ToArray();
        _dispatchDepth++;
        try
        {
            foreach (var h in snapshot)
            {
                if (Removed.Contains(h) && !list.Contains(h)) continue;
                h(message);
            }
        }
        finally
        {
            if (--_dispatchDepth == 0) Removed.Clear();
        }
    }
}

/// <summary>A set of handlers, one per message class, removed together.</summary>
public sealed class EventGroup
{
    private readonly Dictionary<Type, Action<IEventMessage>> _handlers = new();

    public void AddListener<T>(Action<IEventMessage> handler) where T : IEventMessage
    {
        if (_handlers.ContainsKey(typeof(T)))
        {
            Engine.Log.Warning($"Event type {typeof(T)} already exists in this group");
            return;
        }
        _handlers[typeof(T)] = handler;
        EventBus.AddListener(typeof(T), handler);
    }

    public void RemoveAllListener()
    {
        foreach (var (type, handler) in _handlers) EventBus.RemoveListener(type, handler);
        _handlers.Clear();
    }

    public int Count => _handlers.Count;
}
