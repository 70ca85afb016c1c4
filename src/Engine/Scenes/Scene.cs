namespace Engine;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    private static int _nextHandle;
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, string path = "")
    {
        Name = name;
        Path = path;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }
    public string Path { get; }
    public int Handle { get; }
    public bool IsLoaded
    {
        get => _isLoaded;
        internal set
        {
            _isLoaded = value;
            SceneGraph.Changed();
        }
    }

    private bool _isLoaded = true;

    public int RootCount => LiveRoots().Count();

    /// <summary>The live root objects in order.</summary>
    public SceneObject[] GetRootObjects() => LiveRoots().ToArray();

    internal IEnumerable<SceneObject> LiveRoots()
    {
        foreach (var r in _roots)
            if (r.IsAlive) yield return r;
    }

    internal IReadOnlyList<SceneObject> AllRoots => _roots;

    internal void AddRoot(SceneObject so)
    {
        if (!_roots.Contains(so)) _roots.Add(so);
        so.OwnScene = this;
        SceneGraph.Changed();
    }

    internal void RemoveRoot(SceneObject so)
    {
        if (_roots.Remove(so)) SceneGraph.Changed();
    }

    internal int RootIndexOf(SceneObject so) => _roots.IndexOf(so);

    internal void SetRootIndex(SceneObject so, int index)
    {
        if (!_roots.Remove(so)) return;
        SceneGraph.Changed();
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    public override string ToString() => $"Scene {Name} ({Handle})";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Something that can fill a scene by name (built-in scene files, asset packages...).</summary>
public interface ISceneSource
{
    bool Contains(string sceneName);

    /// <summary>Creates the scene's root objects; new objects are placed in <paramref name="target"/>.</summary>
    void Populate(string sceneName, Scene target);
}

/// <summary>A scene load or unload in progress; done at the start of a later frame.</summary>
public sealed class SceneOperation
{
    internal Action? Work;

    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public Scene? Scene { get; internal set; }
    public bool Failed { get; internal set; }
    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
