using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which component fields a template holds and under which names: the fields that instantiation
/// copies (instance fields except delegates and transient ones) whose type the format can express.
/// An auto-property's backing field goes by the property's name.
/// </summary>
internal static class TemplateFields
{
    private static readonly ConcurrentDictionary<Type, (string Key, FieldInfo Field)[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, (string Key, FieldInfo Field)[]> RecordCache = new();

    public static (string Key, FieldInfo Field)[] Of(Type componentType) => Cache.GetOrAdd(componentType, static t =>
    {
        var list = new List<(string, FieldInfo)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Cloner.CopyableFields(t))
        {
            if (!IsSupported(f.FieldType)) continue;
            string key = KeyOf(f);
            if (seen.Add(key)) list.Add((key, f)); // a derived field hides a base field of the same name
        }
        return list.ToArray();
    });

    public static FieldInfo? Find(Type componentType, string key)
    {
        foreach (var (k, f) in Of(componentType))
            if (k == key) return f;
        return null;
    }

    /// <summary>The copied field of this name whose type the format cannot express, if any (for a clear error).</summary>
    public static FieldInfo? FindUnsupported(Type componentType, string key) =>
        Cloner.CopyableFields(componentType).FirstOrDefault(f => KeyOf(f) == key && !IsSupported(f.FieldType));

    public static string KeyOf(FieldInfo f)
    {
        string n = f.Name;
        if (n.Length > 17 && n[0] == '<' && n.EndsWith(">k__BackingField", StringComparison.Ordinal)) return n[1..n.IndexOf('>')];
        return n;
    }

    public static bool IsSupported(Type t) => IsValue(t) || ElementType(t) is { } e && IsValue(e);

    /// <summary>A scalar, or a plain record (an object of named fields).</summary>
    public static bool IsValue(Type t) => IsScalar(t) || Cloner.IsRecord(t);

    /// <summary>A record's fields as a template names them.</summary>
    public static (string Key, FieldInfo Field)[] OfRecord(Type recordType) => RecordCache.GetOrAdd(recordType, static t =>
    {
        var list = new List<(string, FieldInfo)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Cloner.RecordFields(t))
        {
            if (!IsSupported(f.FieldType)) continue;
            string key = KeyOf(f);
            if (seen.Add(key)) list.Add((key, f));
        }
        return list.ToArray();
    });

    /// <summary>The element type of a T[] or List&lt;T&gt;, else null.</summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    public static bool IsScalar(Type t) =>
        t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)
        || t.IsEnum
        || t == typeof(string)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
        || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect)
        || typeof(EngineObject).IsAssignableFrom(t);
}
