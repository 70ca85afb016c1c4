using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Calls script methods by name (looked up once per type, name and kind of call).</summary>
internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>Calls the method taking nothing or a string; false when the script has none.</summary>
    public static bool Invoke(Script target, string method, string? argument)
    {
        var info = Find(Cache, target.GetType(), method, static t => t == typeof(string));
        if (info == null) return false;
        Call(target, info, argument);
        return true;
    }

    /// <summary>
    /// The first method of that name, from the script's own class up to (not including)
    /// <see cref="Script"/>, that takes nothing or one parameter of a type <paramref name="accepts"/>.
    /// </summary>
    public static MethodInfo? Find(ConcurrentDictionary<(Type, string), MethodInfo?> cache, Type type, string name, Func<Type, bool> accepts) =>
        cache.GetOrAdd((type, name), static (key, accepts) => Lookup(key.Item1, key.Item2, accepts), accepts);

    /// <summary>Calls the method (with the argument when it takes one); what it throws is logged.</summary>
    public static void Call(Script target, MethodInfo method, object? argument)
    {
        try
        {
            method.Invoke(target, method.GetParameters().Length == 0 ? null : new[] { argument });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Exception(e.InnerException);
        }
    }

    private static MethodInfo? Lookup(Type type, string name, Func<Type, bool> accepts)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(Script); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || ps.Length == 1 && accepts(ps[0].ParameterType)) return m;
            }
        }
        return null;
    }
}
