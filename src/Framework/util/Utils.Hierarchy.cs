using Engine;

namespace FrameWork;

public static partial class Utils
{
    /// <summary>The namespace and module that bare engine type names are tried in.</summary>
    private const string EngineNamespace = "Engine";
    private const string EngineCoreModule = "Engine";

    public static Transform? FindChild(Transform transform, string path) => Required(transform).Find(path);

    public static Transform? GetChild(Transform? transform, int index) => transform.Alive() ? transform!.GetChild(index) : null;

    public static SceneObject? GetChildGameObject(Transform? transform, int index) => transform.Alive() ? transform!.GetChild(index).SceneObject : null;

    /// <summary>The path look-up below the node, then the same search below each child in child order.</summary>
    public static Transform? FindChildTransform(Transform transform, string name)
    {
        var hit = Required(transform).Find(name);
        if (hit != null) return hit;
        foreach (var child in transform.Children)
        {
            if (!child.IsAlive) continue;
            hit = FindChildTransform(child, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The object itself for an empty path, else the object the path finds below it.</summary>
    public static SceneObject? GetGameObject(SceneObject obj, string? path) =>
        string.IsNullOrEmpty(path) ? Required(obj) : Required(obj).Transform.Find(path)?.SceneObject;

    public static SceneObject? GetGameObject(Transform transform, string? path) => GetGameObject(Required(transform).SceneObject, path);

    public static Component? GetComponent(SceneObject obj, string? path, string typeName) => GetGameObject(obj, path)?.GetComponent(typeName);

    public static Component? GetComponent(Transform transform, string? path, string typeName) => GetGameObject(transform, path)?.GetComponent(typeName);

    /// <summary>
    /// The type of this name as given, else as an engine type ("Engine." + name in the engine's module),
    /// else in the engine's module; none, with an error, when nothing resolves.
    /// </summary>
    public static Type? GetTypeByTypeName(string typeName)
    {
        if (!string.IsNullOrEmpty(typeName))
        {
            var type = Type.GetType(typeName, throwOnError: false)
                ?? Type.GetType($"{EngineNamespace}.{typeName}, {EngineCoreModule}", throwOnError: false)
                ?? Type.GetType($"{typeName}, {EngineCoreModule}", throwOnError: false);
            if (type != null) return type;
        }
        Log.Error("Error: Cannot find type " + typeName);
        return null;
    }

    /// <summary>Adds a component of the named type; none, with an error, when the name finds no component type.</summary>
    public static Component? AddComponent(Transform transform, string typeName)
    {
        var so = Required(transform).SceneObject;
        var type = GetTypeByTypeName(typeName);
        if (type == null)
        {
            Log.Error("AddComponent Error: Cannot find type " + typeName);
            return null;
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error("AddComponent Error: " + typeName + " is not a component type");
            return null;
        }
        return so.AddComponent(type);
    }

    public static void SetParent(Transform? transform, Transform? parent, bool worldPositionStays)
    {
        if (!transform.Alive()) return;
        transform!.SetParent(parent.Alive() ? parent : null, worldPositionStays);
    }

    public static void SetParentAndResetPosition(Transform? transform, Transform? parent, bool worldPositionStays)
    {
        if (!transform.Alive()) return;
        SetParent(transform, parent, worldPositionStays);
        transform!.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.Alive()) obj!.SetActive(active);
    }

    public static void SetActive(Component? component, bool active)
    {
        if (component.Alive()) component!.SceneObject.SetActive(active);
    }

    /// <summary>-1 makes the object the first sibling, -2 the last; other values are the sibling index.</summary>
    public static void SetIndex(SceneObject obj, int index)
    {
        var t = Required(obj).Transform;
        switch (index)
        {
            case -1: t.SetAsFirstSibling(); break;
            case -2: t.SetAsLastSibling(); break;
            default: t.SetSiblingIndex(index); break;
        }
    }

    /// <summary>Puts the node and every descendant on the layer (a layer number, not a mask); descendants always follow.</summary>
    public static void SetLayer(SceneObject? obj, int layer, bool recursively = true)
    {
        if (obj.Alive()) SetLayerDown(obj!.Transform, layer);
    }

    public static void SetLayer(Transform? transform, int layer, bool recursively = true)
    {
        if (transform.Alive()) SetLayerDown(transform!, layer);
    }

    private static void SetLayerDown(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children) SetLayerDown(child, layer);
    }

    /// <summary>A live object, or the caller's error.</summary>
    private static T Required<T>(T? obj) where T : EngineObject
    {
        if (obj == null) throw new ArgumentNullException(typeof(T).Name);
        if (!obj.IsAlive) throw new ArgumentException($"{typeof(T).Name} {obj.Name} was destroyed");
        return obj;
    }
}
