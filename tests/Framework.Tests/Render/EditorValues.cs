using System.Reflection;
using Engine;

namespace Framework.Tests.Render;

/// <summary>Sets a component's editor fields (its private serialized fields) as a template would.</summary>
internal static class EditorValues
{
    public static T Set<T>(this T component, string field, object? value) where T : Component
    {
        for (var t = component.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            if (f == null) continue;
            f.SetValue(component, value);
            return component;
        }
        throw new MissingFieldException(component.GetType().Name, field);
    }

    public static object? Get(this Component component, string field)
    {
        for (var t = component.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            if (f != null) return f.GetValue(component);
        }
        throw new MissingFieldException(component.GetType().Name, field);
    }

    /// <summary>An inactive object, so components added to it wait for <see cref="SceneObject.SetActive"/> to be created.</summary>
    public static SceneObject Inactive(string name, Transform? parent = null)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        if (parent != null) so.Transform.SetParent(parent, false);
        return so;
    }
}
