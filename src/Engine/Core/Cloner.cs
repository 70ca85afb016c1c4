using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Marks a component field that instantiation does not copy (it starts at its default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TransientAttribute : Attribute { }

/// <summary>
/// Marks a plain class or struct (with a parameterless constructor; derived classes too) as a record: templates write it
/// as an object of its fields, and instantiation copies it field by field, remapping its references.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class RecordAttribute : Attribute { }

/// <summary>
/// Deep copy of scene object trees. Every instance field of a component is copied except delegates,
/// fields marked <see cref="TransientAttribute"/> and the engine's own bookkeeping; references to
/// objects inside the copied tree are remapped to their copies; arrays and lists are copied;
/// <see cref="ICloneable"/> values are cloned; plain records (see <see cref="IsRecord"/>) are copied
/// field by field, their references remapped too; other references are shared.
/// The copy goes live (creation hooks) only once the whole tree exists.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordFieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> RecordTypes = new();

    public static EngineObject Clone(EngineObject original, Transform? parent, bool worldPositionStays)
    {
        switch (original)
        {
            case SceneObject so:
                return CloneTree(so, parent, worldPositionStays);
            case Component c:
            {
                var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                CloneTree(c.SceneObject, parent, worldPositionStays, map);
                return map[c];
            }
            case Asset a:
                return a.CloneAsset();
            default:
                throw new ArgumentException($"cannot instantiate {original.GetType().Name}");
        }
    }

    private static SceneObject CloneTree(SceneObject source, Transform? parent, bool worldPositionStays,
        Dictionary<EngineObject, EngineObject>? map = null)
    {
        if (!source.IsAlive) throw new ArgumentException("cannot instantiate a destroyed object");
        map ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject copy;
        using (SceneObject.BuildDetached())
        {
            copy = CopyObject(source, map);
        }
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);

        var src = source.Transform;
        if (parent != null && worldPositionStays)
        {
            GoLive(copy, parent);
            copy.Transform.Position = src.Position;
            copy.Transform.Rotation = src.Rotation;
        }
        else
        {
            GoLive(copy, parent);
        }
        return copy;
    }

    private static SceneObject CopyObject(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(source.Name, source.Transform is RectTransform);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        if (!source.ActiveSelf) copy.SetActive(false);
        CopyTransform(source.Transform, copy.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c is Transform || !c.IsAlive) continue;
            var cc = copy.AddComponent(c.GetType());
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledSilently(b.Enabled);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            if (!child.SceneObject.IsAlive) continue;
            var cc = CopyObject(child.SceneObject, map);
            cc.Transform.SetParentRaw(copy.Transform);
        }
        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        to.StoredLocalPosition = from.StoredLocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is RectTransform fr && to is RectTransform tr)
        {
            tr.AnchorMin = fr.AnchorMin;
            tr.AnchorMax = fr.AnchorMax;
            tr.Pivot = fr.Pivot;
            tr.SizeDelta = fr.SizeDelta;
            tr.AnchoredPosition = fr.AnchoredPosition;
        }
    }

    /// <summary>Makes a detached copy live: into the active scene, or under <paramref name="parent"/>.</summary>
    private static void GoLive(SceneObject copy, Transform? parent)
    {
        bool live = parent == null || !parent.SceneObject.IsPrototype;
        if (!live)
        {
            copy.Transform.SetParentRaw(parent);
            return;
        }
        MarkLive(copy);
        if (parent == null) SceneManager.AddRoot(copy, SceneManager.ActiveScene);
        else copy.Transform.SetParentRaw(parent);
        foreach (var c in copy.Components)
            if (c is not Script) c.OnHierarchyStateChanged();
        if (copy.ActiveInHierarchy) World.OnActiveChanged(copy, true);
    }

    private static void MarkLive(SceneObject so)
    {
        so.IsPrototype = false;
        foreach (var child in so.Transform.Children) MarkLive(child.SceneObject);
    }

    public static FieldInfo[] CopyableFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? cur = t; cur != null && cur != typeof(Script) && cur != typeof(Behaviour) && cur != typeof(Component)
                            && cur != typeof(Asset) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(TransientAttribute), false)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// A plain record: a class or struct marked <see cref="RecordAttribute"/>, not of the base library, with
    /// a parameterless constructor, that is neither an engine object nor a delegate.
    /// </summary>
    public static bool IsRecord(Type t) => RecordTypes.GetOrAdd(t, static type =>
        type.IsDefined(typeof(RecordAttribute), inherit: true)
        && !type.IsPrimitive && !type.IsEnum && !type.IsArray && type != typeof(string)
        && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && !type.ContainsGenericParameters
        && type.Assembly != typeof(object).Assembly && !(type.Assembly.GetName().Name ?? "").StartsWith("System", StringComparison.Ordinal)
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null));

    /// <summary>The fields of a record that copies and templates carry: instance fields except delegates and transient ones.</summary>
    public static FieldInfo[] RecordFields(Type type) => RecordFieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? cur = t; cur != null && cur != typeof(object) && cur != typeof(ValueType) && cur != typeof(Asset) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(TransientAttribute), false)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object CopyRecord(object value, Dictionary<EngineObject, EngineObject> map)
    {
        var type = value.GetType();
        object copy = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var f in RecordFields(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in CopyableFields(from.GetType()))
        {
            object? value = f.GetValue(from);
            f.SetValue(to, CopyValue(value, map));
        }
    }

    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case ICloneable cloneable:
                return cloneable.Clone();
            case not null when IsRecord(value.GetType()):
                return CopyRecord(value, map);
            default:
                return value;
        }
    }
}

/// <summary>What the engine counts as a plain record (see <see cref="RecordAttribute"/>) and which of its fields it carries.</summary>
public static class Records
{
    public static bool IsRecord(Type type) => Cloner.IsRecord(type);

    /// <summary>Instance fields except delegates and transient ones, the type's own and its bases' (engine objects' bookkeeping excluded).</summary>
    public static FieldInfo[] FieldsOf(Type type) => Cloner.RecordFields(type);
}
