using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Delivers a clip event to the receivers on the animated object (methods cached per type and name).</summary>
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
            var method = Cache.GetOrAdd((s.GetType(), e.FunctionName), static key => Lookup(key.Item1, key.Item2));
            if (method == null) continue;
            any = true;
            try
            {
                method.Invoke(s, Arguments(method, e));
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                Log.Exception(ex.InnerException);
            }
        }
        return any;
    }

    private static object?[]? Arguments(MethodInfo method, AnimationEvent e)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0) return null;
        Type t = ps[0].ParameterType;
        if (t == typeof(string)) return [e.StringParameter];
        if (t == typeof(int)) return [e.IntParameter];
        if (t == typeof(float)) return [e.FloatParameter];
        return [e];
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(Script); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && IsArgumentType(ps[0].ParameterType)) return m;
            }
        }
        return null;
    }

    private static bool IsArgumentType(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(AnimationEvent);
}
