/*
 * Routes a sampled value by the binding's component name: transform vectors are written directly,
 * while other components get a setter found by reflection. Setters are cached per component type
 * and member name, so the member lookup is not repeated for each sample. A binding that matches
 * nothing leaves the object unchanged.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Applies one sampled curve value to its bound property (transform vectors, or a float member found by name).</summary>
internal static class CurvePropertyWriter
{
    /// <summary>
    /// A null entry records that the type has no usable float member, so later samples skip both
    /// the lookup and its warning.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<object, float>?> Setters = new();

    public static void Write(SceneObject target, CurveBinding binding, float value)
    {
        if (binding.Component is "" or "Transform")
        {
            WriteTransform(target.Transform, binding.Property, value);
            return;
        }
        foreach (var c in target.AllComponents)
        {
            // Compares the exact runtime type name, so a binding that names a base class does not
            // match a derived component. The first live match ends the search, even when its
            // setter is null.
            if (!c.IsAlive || c.GetType().Name != binding.Component) continue;
            var setter = Setters.GetOrAdd((c.GetType(), binding.Property), static key => MakeSetter(key.Item1, key.Item2));
            setter?.Invoke(c, value);
            return;
        }
    }

    private static void WriteTransform(Transform t, string property, float value)
    {
        // "localScale.x" splits into the vector "localScale" and the axis 'x', taken from the last
        // character. A name without a dot is ignored.
        int dot = property.IndexOf('.');
        if (dot < 0) return;
        string vector = property[..dot];
        char axis = char.ToLowerInvariant(property[^1]);
        switch (vector)
        {
            case "localScale": t.LocalScale = With(t.LocalScale, axis, value); break;
            case "localPosition": t.LocalPosition = With(t.LocalPosition, axis, value); break;
            case "localEulerAngles": t.LocalEulerAngles = With(t.LocalEulerAngles, axis, value); break;
            case "anchoredPosition" when t is RectTransform rt:
                var p = rt.AnchoredPosition;
                rt.AnchoredPosition = axis == 'x' ? p with { X = value } : p with { Y = value };
                break;
        }
    }

    /// <summary>
    /// Replaces one axis and keeps the other two, so separate curves can drive x, y and z; an
    /// unknown axis returns the vector unchanged.
    /// </summary>
    private static Vector3 With(Vector3 v, char axis, float value) => axis switch
    {
        'x' => v with { X = value },
        'y' => v with { Y = value },
        'z' => v with { Z = value },
        _ => v,
    };

    private static Action<object, float>? MakeSetter(Type type, string member)
    {
        // Case is ignored, so "alpha" finds a member named Alpha. A writable float property wins
        // over a field.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        var prop = type.GetProperty(member, flags);
        if (prop != null && prop.CanWrite && prop.PropertyType == typeof(float))
            return (o, v) => prop.SetValue(o, v);
        var field = type.GetField(member, flags);
        if (field != null && field.FieldType == typeof(float))
            return (o, v) => field.SetValue(o, v);
        Log.Warning($"animation: {type.Name} has no float member {member}");
        return null;
    }
}
