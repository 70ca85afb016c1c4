using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Delivers a clip event to the receivers on the animated object.</summary>
internal static class AnimationEventDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>Calls every live script of the object that has the event's method; false when none has.</summary>
    public static bool Fire(SceneObject target, AnimationEvent e)
    {
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not Script s || !s.IsAlive) continue;
            var method = MessageDispatch.Find(Cache, s.GetType(), e.FunctionName, IsArgumentType);
            if (method == null) continue;
            any = true;
            MessageDispatch.Call(s, method, Argument(method, e));
        }
        return any;
    }

    private static object? Argument(MethodInfo method, AnimationEvent e)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0) return null;
        Type t = ps[0].ParameterType;
        if (t == typeof(string)) return e.StringParameter;
        if (t == typeof(int)) return e.IntParameter;
        if (t == typeof(float)) return e.FloatParameter;
        return e;
    }

    private static bool IsArgumentType(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(AnimationEvent);
}
