/*
 * Carries a call from JavaClass to a C# method marked with JavaMethod. Invoke checks the types,
 * takes the methods of that name from a cache, picks the first whose parameters and result fit,
 * unwraps JavaObject arguments and calls it by reflection. Failures on the called side surface as
 * JavaException, while a type the bridge cannot carry raises ArgumentException before the lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Android;

/// <summary>
/// Finds and calls a Java-side method by name, argument types and result type, the way a Java
/// signature is matched: no widening, a null argument fits any reference parameter.
/// </summary>
internal static class JavaInvoker
{
    /// <summary>
    /// Keyed by type, Java name and static or instance, so reflection runs about once per key; a
    /// name without methods is kept as an empty array.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo[]> Candidates = new();

    private static readonly Type[] Primitives = { typeof(bool), typeof(int), typeof(long), typeof(float), typeof(double) };

    public static object? Invoke(string className, Type type, object? target, string method, Type result, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= new object?[] { null }; // a lone null argument arrives as a null array
        CheckResultType(result);
        Type?[] argTypes = args.Select(JavaArgumentType).ToArray();
        // A null target means a static call, and then only static methods are considered.
        bool isStatic = target == null;
        MethodInfo[] named = Candidates.GetOrAdd((type, method, isStatic), static key => Lookup(key.Item1, key.Item2, key.Item3));
        // With a null argument several overloads may fit; the first in reflection order wins.
        MethodInfo? found = named.FirstOrDefault(m => Fits(m, argTypes, result));
        if (found == null) throw JavaException.NoSuchMethod(className, Signature(method, argTypes, result, isStatic));

        object?[] values = args.Select(a => a is JavaObject o ? o.Target : a).ToArray();
        object? value;
        try
        {
            value = found.Invoke(target, values);
        }
        catch (TargetInvocationException e) when (e.InnerException is JavaException java)
        {
            // Thrown without the reflection wrapper, so a scripted JavaException keeps its own
            // Java class name for the caller.
            throw java;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new JavaException("java.lang.RuntimeException", e.InnerException.Message, e.InnerException);
        }
        // Each non-null object result makes a new reference and raises the live count, even for
        // the same target.
        if (result == typeof(JavaObject)) return value == null ? null : JavaBridge.Reference(value);
        return value;
    }

    private static MethodInfo[] Lookup(Type type, string name, bool isStatic)
    {
        var flags = BindingFlags.Public | BindingFlags.NonPublic | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        return type.GetMethods(flags)
            .Where(m => m.GetCustomAttribute<JavaMethodAttribute>()?.Name == name)
            .ToArray();
    }

    /// <summary>
    /// Types must be identical: an int argument does not fit a long parameter. Null fits string or
    /// object but not bool or long, and a JavaObject fits only a parameter declared as object.
    /// </summary>
    private static bool Fits(MethodInfo m, Type?[] argTypes, Type result)
    {
        if (!ResultFits(m.ReturnType, result)) return false;
        ParameterInfo[] ps = m.GetParameters();
        if (ps.Length != argTypes.Length) return false;
        for (int i = 0; i < ps.Length; i++)
        {
            Type p = ps[i].ParameterType;
            Type? a = argTypes[i];
            if (a == null) { if (p.IsValueType) return false; }
            else if (a == typeof(JavaObject)) { if (p != typeof(object)) return false; }
            else if (p != a) return false;
        }
        return true;
    }

    private static bool ResultFits(Type declared, Type wanted)
    {
        // A wanted object accepts a reference return type other than string. Otherwise the types
        // must be equal, so a void call does not find a method returning bool.
        if (wanted == typeof(JavaObject)) return !declared.IsValueType && declared != typeof(string) && declared != typeof(void);
        return declared == wanted;
    }

    private static void CheckResultType(Type result)
    {
        if (result == typeof(void) || result == typeof(string) || result == typeof(JavaObject) || Primitives.Contains(result)) return;
        throw new ArgumentException("no Java type for a result of type " + result.Name, nameof(result));
    }

    /// <summary>
    /// Null has no type of its own and is passed on as null for Fits to judge. A byte or an enum
    /// value is refused here.
    /// </summary>
    private static Type? JavaArgumentType(object? arg)
    {
        if (arg == null) return null;
        Type t = arg.GetType();
        if (t == typeof(string) || t == typeof(JavaObject) || Primitives.Contains(t)) return t;
        throw new ArgumentException("no Java type for an argument of type " + t.Name);
    }

    /// <summary>
    /// Builds the text for the no-such-method error, for example "static Object getInstance()"; a
    /// null argument shows as "null".
    /// </summary>
    private static string Signature(string method, Type?[] args, Type result, bool isStatic) =>
        (isStatic ? "static " : "") + JavaName(result) + " " + method + "(" + string.Join(", ", args.Select(a => a == null ? "null" : JavaName(a))) + ")";

    private static string JavaName(Type t) =>
        t == typeof(void) ? "void"
        : t == typeof(bool) ? "boolean"
        : t == typeof(string) ? "String"
        : t == typeof(JavaObject) ? "Object"
        : t.Name.ToLowerInvariant() switch { "int32" => "int", "int64" => "long", "single" => "float", var n => n };
}
