using System.Reflection;

namespace Engine;

/// <summary>
/// Open registry of component types that templates name, by full name or by short name.
/// It takes the types of the engine and of every assembly that references it, including those
/// loaded later (game modules loaded from bytes at run time), plus explicitly registered ones.
/// Assemblies are indexed lazily, on the first look-up after they load.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> Explicit = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ClassesByName = new(StringComparer.Ordinal);
    private static readonly Queue<Assembly> PendingAssemblies = new();
    private static readonly HashSet<Assembly> Indexed = new();
    private static readonly string EngineAssemblyName = typeof(Component).Assembly.GetName().Name!;

    static TypeRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Enqueue(e.LoadedAssembly);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Enqueue(a);
    }

    /// <summary>Registers a component type; it wins over any discovered type of the same full or short name.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsComponentType(type)) throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        lock (Gate)
        {
            Explicit[type.FullName!] = type;
            Explicit[type.Name] = type;
        }
    }

    public static void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Indexes the component types of an assembly now (assemblies loaded later are picked up on their own).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate) IndexAssembly(assembly, force: true);
    }

    /// <summary>
    /// The component type with this full name (namespace and name) or short name, or null.
    /// A short name that several discovered types share resolves to none (with an error line).
    /// </summary>
    public static Type? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (Gate)
        {
            IndexPending();
            if (Explicit.TryGetValue(name, out var t)) return t;
            if (ByFullName.TryGetValue(name, out t)) return t;
            if (ByShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                Log.Error($"component type name '{name}' is ambiguous: {string.Join(", ", list.Select(x => x.FullName))}; use the full name");
            }
            return null;
        }
    }

    /// <summary>
    /// A concrete class deriving from <paramref name="baseType"/> (components or not: state behaviours,
    /// timeline tracks and clips) by full or short name, from the same assemblies; null when there is
    /// none, and for a short name that several such classes share (with an error line).
    /// </summary>
    public static Type? Resolve(string name, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (Gate)
        {
            IndexPending();
            if (Explicit.TryGetValue(name, out var t) && baseType.IsAssignableFrom(t)) return t;
            if (!ClassesByName.TryGetValue(name, out var list)) return null;
            Type? found = null;
            foreach (var candidate in list)
            {
                if (!baseType.IsAssignableFrom(candidate)) continue;
                if (candidate.FullName == name) return candidate;
                if (found != null)
                {
                    Log.Error($"type name '{name}' is ambiguous among {baseType.Name} types; use the full name");
                    return null;
                }
                found = candidate;
            }
            return found;
        }
    }

    /// <summary>The name a template writes for <paramref name="type"/>.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    internal static bool IsComponentType(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters;

    private static void Enqueue(Assembly a)
    {
        lock (Gate) PendingAssemblies.Enqueue(a);
    }

    private static void IndexPending()
    {
        while (PendingAssemblies.Count > 0) IndexAssembly(PendingAssemblies.Dequeue(), force: false);
    }

    private static void IndexAssembly(Assembly a, bool force)
    {
        if (!Indexed.Add(a)) return;
        if (!force && !MayHoldComponents(a)) return;
        foreach (var t in LoadableTypes(a))
        {
            if (t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.FullName != null)
            {
                AddClass(t.FullName, t);
                if (t.Name != t.FullName) AddClass(t.Name, t);
            }
            if (!IsComponentType(t) || t.FullName == null) continue;
            if (ByFullName.TryGetValue(t.FullName, out var existing))
            {
                if (existing != t) Log.Warning($"component type {t.FullName} from {a.GetName().Name} is already known from {existing.Assembly.GetName().Name}; keeping the first");
                continue;
            }
            ByFullName[t.FullName] = t;
            if (!ByShortName.TryGetValue(t.Name, out var list)) ByShortName[t.Name] = list = new List<Type>();
            list.Add(t);
        }
    }

    private static void AddClass(string name, Type t)
    {
        if (!ClassesByName.TryGetValue(name, out var list)) ClassesByName[name] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    private static bool MayHoldComponents(Assembly a)
    {
        if (a.IsDynamic) return false;
        if (a == typeof(Component).Assembly) return true;
        try
        {
            return a.GetReferencedAssemblies().Any(r => r.Name == EngineAssemblyName);
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
        catch (Exception e)
        {
            Log.Warning($"cannot read the types of {a.GetName().Name}: {e.Message}");
            return Array.Empty<Type>();
        }
    }
}
