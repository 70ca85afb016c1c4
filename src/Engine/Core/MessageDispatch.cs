using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Calls a script method by name with an optional string argument (cached per type and name).</summary>
internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static bool Invoke(Script target, string method, string? argument)
    {
        var info = Cache.GetOrAdd((target.GetType(), method), static key => Lookup(key.Item1, key.Item2));
        if (info == null) return false;
        try
        {
            info.Invoke(target, info.GetParameters().Length == 0 ? null : new object?[] { argument });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Exception(e.InnerException);
        }
        return true;
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t != null && t != typeof(Script); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) return m;
            }
        }
        return null;
    }
}
