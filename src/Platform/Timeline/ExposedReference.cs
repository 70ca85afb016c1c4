using Engine;

namespace Platform.Timeline;

/// <summary>A table of named references that exposed references resolve through (a director's).</summary>
public interface IExposedPropertyTable
{
    EngineObject? GetReferenceValue(string name, out bool isValid);
    void SetReferenceValue(string name, EngineObject? value);
    void ClearReferenceValue(string name);
}

/// <summary>
/// A reference that a clip asset cannot hold directly: a name looked up in the resolver's table, and a
/// default used when the table has no entry. A scene object found for a component type gives its
/// component of that type, and a component found for a scene object gives its object.
/// </summary>
[Record]
public sealed class ExposedReference<T> where T : EngineObject
{
    public string ExposedName = string.Empty;
    public EngineObject? DefaultValue;

    public T? Resolve(IExposedPropertyTable? resolver)
    {
        EngineObject? value = DefaultValue;
        if (resolver != null && !string.IsNullOrEmpty(ExposedName))
        {
            var found = resolver.GetReferenceValue(ExposedName, out bool valid);
            if (valid) value = found;
        }
        return As(value);
    }

    private static T? As(EngineObject? value)
    {
        if (value == null || !value.IsAlive) return null;
        if (value is T t) return t;
        if (typeof(Component).IsAssignableFrom(typeof(T)))
            return value switch
            {
                SceneObject so => so.GetComponent(typeof(T)) as T,
                Component c => c.SceneObject.GetComponent(typeof(T)) as T,
                _ => null,
            };
        if (typeof(T) == typeof(SceneObject) && value is Component comp) return comp.SceneObject as T;
        return null;
    }
}

/// <summary>A director's authored binding: the track (by name) and the object it drives.</summary>
[Record]
public sealed class TrackBindingRecord
{
    public string Track = string.Empty;
    public EngineObject? Target;
}

/// <summary>An entry of a director's reference table.</summary>
[Record]
public sealed class ExposedReferenceRecord
{
    public string Name = string.Empty;
    public EngineObject? Value;
}
