namespace Platform.Fsm;

/// <summary>A state of a <see cref="StateMachine"/>.</summary>
public interface IStateNode
{
    void OnCreate(StateMachine machine);
    void OnEnter();
    void OnUpdate();
    void OnExit();
}

/// <summary>
/// A finite-state machine of node objects named by their class's full name, with a blackboard of
/// named values. A state may change the state from inside its own enter: the new state is entered
/// at once and the rest of the old enter runs after.
/// </summary>
public sealed class StateMachine
{
    private readonly Dictionary<string, IStateNode> _nodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _blackboard = new(StringComparer.Ordinal);
    private IStateNode? _current;
    private IStateNode? _previous;

    public StateMachine(object owner) => Owner = owner;

    public object Owner { get; }

    public string CurrentNode => _current?.GetType().FullName ?? string.Empty;

    public string PreviousNode => _previous?.GetType().FullName ?? string.Empty;

    public void AddNode<T>() where T : IStateNode, new() => AddNode(new T());

    public void AddNode(IStateNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        string name = node.GetType().FullName!;
        if (_nodes.ContainsKey(name))
        {
            Engine.Log.Error($"State node already exists : {name}");
            return;
        }
        node.OnCreate(this);
        _nodes[name] = node;
    }

    public void Run<T>() where T : IStateNode => Run(typeof(T).FullName!);

    public void Run(string entryNode)
    {
        _current = TryGet(entryNode);
        _previous = _current;
        if (_current == null) throw new InvalidOperationException($"Not found entry node: {entryNode}");
        _current.OnEnter();
    }

    public void Update() => _current?.OnUpdate();

    public void ChangeState<T>() where T : IStateNode => ChangeState(typeof(T).FullName!);

    public void ChangeState(string nodeName)
    {
        var node = TryGet(nodeName);
        if (node == null)
        {
            Engine.Log.Error($"Can not found state node : {nodeName}");
            return;
        }
        _previous = _current;
        _current?.OnExit();
        _current = node;
        node.OnEnter();
    }

    private IStateNode? TryGet(string name) => _nodes.TryGetValue(name, out var n) ? n : null;

    public void SetBlackboardValue(string key, object? value) => _blackboard[key] = value;

    public object? GetBlackboardValue(string key)
    {
        if (_blackboard.TryGetValue(key, out var v)) return v;
        Engine.Log.Warning($"Not found blackboard value : {key}");
        return null;
    }
}
