namespace Engine;

/// <summary>
/// A named node of a scene: a transform, a list of components, a layer, a tag and an active flag.
/// Objects built while <see cref="BuildDetached"/> is in force belong to no scene: they are
/// prototypes (template contents) and run no hooks until instantiated.
/// </summary>
public sealed class SceneObject : EngineObject
{
    [ThreadStatic] private static int _detachedDepth;

    internal readonly List<Component> Components = new();
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = "Untagged";
    internal Scene? OwnScene; // set on roots only

    public SceneObject(string name = "New Object") : this(name, rect: false) { }

    public SceneObject(string name, bool rect)
    {
        Name = name;
        IsPrototype = _detachedDepth > 0;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        Components.Add(Transform);
        if (!IsPrototype) SceneManager.AddRoot(this, SceneManager.ActiveScene);
    }

    /// <summary>Creates an object with a rect transform (for UI).</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null)
    {
        var so = new SceneObject(name, rect: true);
        if (parent != null) so.Transform.SetParent(parent, false);
        return so;
    }

    /// <summary>Within the returned scope new objects are prototypes that belong to no scene.</summary>
    public static IDisposable BuildDetached()
    {
        _detachedDepth++;
        return new DetachScope();
    }

    private sealed class DetachScope : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _detachedDepth--;
        }
    }

    /// <summary>True for template contents that live in no scene.</summary>
    public bool IsPrototype
    {
        get => _isPrototype;
        internal set
        {
            _isPrototype = value;
            SceneGraph.Changed();
        }
    }

    private bool _isPrototype;

    /// <summary>Marks roots found holding UI during the UI tree's rebuild.</summary>
    internal int UIRootStamp;

    public Transform Transform { get; internal set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
    }

    public string Tag
    {
        get => _tag;
        set => _tag = value ?? "Untagged";
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>The scene this object's root belongs to; null for prototypes.</summary>
    public Scene? Scene => Transform.Root.SceneObject.OwnScene;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Live: alive, in a loaded scene and not a prototype.</summary>
    internal bool IsLive => IsAlive && !IsPrototype && Scene != null;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        SceneGraph.Changed();
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive && IsLive) World.OnActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!IsAlive) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object {Name}");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == typeof(Engine.RectTransform) && Transform is not Engine.RectTransform) Transform.ReplaceWith(new Engine.RectTransform());
            return Transform;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.SceneObject = this;
        Components.Add(c);
        SceneGraph.Changed();
        c.OnAttachedInternal();
        if (IsLive) World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    /// <summary>The first live component whose type has this name (plain or with its namespace).</summary>
    public Component? GetComponent(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        foreach (var c in Components)
        {
            var t = c.GetType();
            if (c.IsAlive && (t.Name == typeName || t.FullName == typeName)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list.ToArray();
    }

    internal List<Component> AllComponents => Components;

    /// <summary>
    /// First component of type T on this object or its descendants, depth first in child order.
    /// Inactive objects (and so their subtrees) are skipped unless <paramref name="includeInactive"/>;
    /// the object itself is searched even when inactive only if <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy)) return null;
        var found = GetComponent<T>();
        if (found != null) return found;
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.IsAlive || (!includeInactive && !child.SceneObject.ActiveSelf)) continue;
            found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of type T in this subtree, depth first; same inactive rule as <see cref="GetComponentInChildren{T}"/>.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (IsAlive && (includeInactive || ActiveInHierarchy)) Collect(this, includeInactive, list);
        return list.ToArray();
    }

    private static void Collect<T>(SceneObject so, bool includeInactive, List<T> list) where T : class
    {
        foreach (var c in so.Components)
            if (c is T t && c.IsAlive) list.Add(t);
        foreach (var child in so.Transform.Children)
        {
            if (!child.SceneObject.IsAlive || (!includeInactive && !child.SceneObject.ActiveSelf)) continue;
            Collect(child.SceneObject, includeInactive, list);
        }
    }

    /// <summary>First component of type T on this object or its ancestors; inactive ones are skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!so.IsAlive || (!includeInactive && !so.ActiveInHierarchy)) continue;
            var c = so.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Finds an active live object by name, or by a slash path from a root ("A/B/C"; a leading slash
    /// anchors it at a root). Destroyed objects are skipped.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var root in SceneManager.AllLiveRoots())
            {
                if (root.Name != rootName || !root.ActiveSelf) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var root in SceneManager.AllLiveRoots())
        {
            var hit = FindByName(root, nameOrPath);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject so, string name)
    {
        if (!so.IsAlive || !so.ActiveSelf) return null;
        if (so.Name == name) return so;
        foreach (var child in so.Transform.Children)
        {
            var hit = FindByName(child.SceneObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>First live component of type T in the loaded scenes.</summary>
    public static T? FindFirstOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in SceneManager.AllLiveRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every live component of type T in the loaded scenes.</summary>
    public static T[] FindAllOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in SceneManager.AllLiveRoots())
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>
    /// Calls the method named <paramref name="method"/> on every script of this object that has one
    /// (taking no argument or one string). Returns whether any receiver was found.
    /// </summary>
    public bool SendMessage(string method, string? argument = null)
    {
        bool any = false;
        foreach (var c in Components.ToArray())
        {
            if (c is not Script s || !s.IsAlive) continue;
            if (MessageDispatch.Invoke(s, method, argument)) any = true;
        }
        if (!any) Log.Warning($"SendMessage {method} has no receiver on {Name}");
        return any;
    }

    /// <summary>Sends a message to the active object found by <paramref name="objectName"/>.</summary>
    public static bool SendMessageTo(string objectName, string method, string? argument = null)
    {
        var so = Find(objectName);
        if (so == null)
        {
            Log.Warning($"SendMessage {method}: no object named {objectName}");
            return false;
        }
        return so.SendMessage(method, argument);
    }
}
