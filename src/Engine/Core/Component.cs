namespace Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    internal bool Finalized;

    public SceneObject SceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException("component is not attached");
        internal set => _sceneObject = value;
    }

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set { if (_sceneObject != null) _sceneObject.Name = value; else base.Name = value; }
    }

    /// <summary>Alive while neither the component nor its object has been destroyed.</summary>
    public override bool IsAlive => !MarkedDestroyed && _sceneObject != null && _sceneObject.IsAlive;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Engine-internal: the component was attached to its object.</summary>
    internal void OnAttachedInternal()
    {
        OnAttached();
        if (this is UI.IUITreePart) UI.UITree.Add(this);
    }

    /// <summary>Engine-internal: the component is being removed (destroyed).</summary>
    internal void OnDetachedInternal()
    {
        OnDetached();
        if (this is UI.IUITreePart) UI.UITree.Remove(this);
    }

    /// <summary>Runs inside <see cref="SceneObject.AddComponent(Type)"/>, for prototypes too (built-in components use it to register themselves).</summary>
    private protected virtual void OnAttached() { }

    private protected virtual void OnDetached() { }

    /// <summary>Engine-internal: the object's active-in-hierarchy state or liveness changed.</summary>
    internal virtual void OnHierarchyStateChanged() { }
}

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneGraph.Changed();
            if (SceneObject.IsLive) World.OnEnabledChanged(this);
            else OnHierarchyStateChanged();
        }
    }

    /// <summary>Sets the flag without running hooks (used while building detached copies).</summary>
    internal void SetEnabledSilently(bool value)
    {
        _enabled = value;
        SceneGraph.Changed();
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;
}
