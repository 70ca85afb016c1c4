namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object reads as gone at once (<see cref="IsAlive"/> false) although the
/// reference stays valid; equality is never overloaded, so code tests liveness explicitly.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    private string _name = string.Empty;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextId);

    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>False from the moment the object is destroyed.</summary>
    public virtual bool IsAlive => !MarkedDestroyed;

    internal bool MarkedDestroyed
    {
        get => _markedDestroyed;
        set
        {
            _markedDestroyed = value;
            SceneGraph.Changed();
        }
    }

    private bool _markedDestroyed;

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive) return;
        if (delay > 0f)
        {
            World.ScheduleDestroy(obj, Time.Elapsed + delay);
            return;
        }
        World.Destroy(obj, immediate: false);
    }

    /// <summary>Destroys the object now, running its destroy hooks inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.MarkedDestroyed && obj is not SceneObject) return;
        World.Destroy(obj, immediate: true);
    }

    /// <summary>Moves the root of <paramref name="obj"/> to the scene that survives scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject obj)
    {
        SceneObject? so = obj switch { SceneObject s => s, Component c => c.SceneObject, _ => null };
        if (so == null) return;
        SceneObject root = so.Transform.Root.SceneObject;
        if (root != so) Log.Warning("KeepAcrossLoads only works on root objects; keeping its root " + root.Name);
        SceneManager.MoveToKeepScene(root);
    }

    /// <summary>Deep copy of a scene object tree (or of a component's object, returning the matching component).</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => (T)Cloner.Clone(original, parent, worldPositionStays);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive(this EngineObject? obj) => obj != null && obj.IsAlive;
}
