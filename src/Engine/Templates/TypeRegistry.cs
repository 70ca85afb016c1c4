using System.Reflection;
using System.Reflection.Metadata;

namespace Engine;

/// <summary>
/// Open registry of component types that templates name, by full name or by short name.
/// It takes the types of the engine and of every assembly that references it, including those
/// loaded later (game modules loaded from bytes at run time), plus explicitly registered ones.
/// Assemblies are indexed lazily, on the first look-up after they load. A name is first looked up
/// by the names in the assemblies' metadata, loading only the types of that name; every type of an
/// assembly is read only for a look-up by base type, or a name that way cannot answer.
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
    // The assemblies that may hold component types, in the order they were indexed (the first wins a full name).
    private static readonly List<Assembly> Holders = new();
    private static readonly Dictionary<Assembly, Dictionary<string, List<string>>?> ClassNames = new();
    private static int _typesIndexed;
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
        lock (Gate)
        {
            if (!Indexed.Add(assembly)) return;
            Holders.Add(assembly);
            IndexTypes();
        }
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
            if (TryResolveByName(name, out t)) return t;
            IndexTypes();
            if (ByFullName.TryGetValue(name, out t)) return t;
            if (ByShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                LogAmbiguous(name, list);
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
            IndexTypes();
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

    /// <summary>Every component type a template can name (discovered and registered), ordered by full name.</summary>
    public static IReadOnlyList<Type> ComponentTypes()
    {
        lock (Gate)
        {
            IndexPending();
            IndexTypes();
            return ByFullName.Values.Concat(Explicit.Values).Distinct().OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();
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
        while (PendingAssemblies.Count > 0)
        {
            var a = PendingAssemblies.Dequeue();
            if (Indexed.Add(a) && MayHoldComponents(a)) Holders.Add(a);
        }
    }

    /// <summary>
    /// What the full index answers for a component name (full name first, then short name), loading only
    /// the types of that name. False when this way cannot tell (a name that is no plain type name, an
    /// assembly without readable metadata, a type that fails to load): the index answers then.
    /// </summary>
    private static bool TryResolveByName(string name, out Type? type)
    {
        type = null;
        if (name.AsSpan().IndexOfAny(",[]&*\\") >= 0 || name.Trim().Length != name.Length) return false;
        var candidates = new List<(Assembly, string)>();
        foreach (var a in Holders) candidates.Add((a, name));
        if (!TryLoadComponents(candidates, out var byFullName)) return false;
        if (byFullName.Count > 0)
        {
            type = byFullName[0];
            return true;
        }
        candidates.Clear();
        foreach (var a in Holders)
        {
            var names = ClassNamesOf(a);
            if (names == null) return false;
            if (names.TryGetValue(name, out var fullNames))
                foreach (var fullName in fullNames) candidates.Add((a, fullName));
        }
        if (!TryLoadComponents(candidates, out var byShortName)) return false;
        if (byShortName.Count == 1) type = byShortName[0];
        else if (byShortName.Count > 1) LogAmbiguous(name, byShortName);
        return true;
    }

    /// <summary>The component types among the candidates, in order, a full name counting once (the first).</summary>
    private static bool TryLoadComponents(List<(Assembly Assembly, string FullName)> candidates, out List<Type> found)
    {
        found = new List<Type>();
        foreach (var (a, fullName) in candidates)
        {
            Type? t;
            try
            {
                t = a.GetType(fullName, throwOnError: false);
            }
            catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
            {
                return false;
            }
            // A forwarded type lives elsewhere: only an assembly's own types count.
            if (t == null || t.Assembly != a || t.FullName != fullName || !IsComponentType(t)) continue;
            if (!found.Exists(x => x.FullName == fullName)) found.Add(t);
        }
        return true;
    }

    /// <summary>
    /// The full names of the assembly's concrete classes without type parameters, by short name, read
    /// from its metadata without loading a type; null when its metadata cannot be read.
    /// </summary>
    private static unsafe Dictionary<string, List<string>>? ClassNamesOf(Assembly a)
    {
        if (ClassNames.TryGetValue(a, out var names)) return names;
        names = null;
        try
        {
            if (a.TryGetRawMetadata(out byte* blob, out int length))
            {
                var reader = new MetadataReader(blob, length);
                names = new Dictionary<string, List<string>>(StringComparer.Ordinal);
                foreach (var handle in reader.TypeDefinitions)
                {
                    var def = reader.GetTypeDefinition(handle);
                    if ((def.Attributes & (TypeAttributes.Interface | TypeAttributes.Abstract)) != 0 || def.GetGenericParameters().Count > 0) continue;
                    string shortName = reader.GetString(def.Name);
                    if (!names.TryGetValue(shortName, out var list)) names[shortName] = list = new List<string>();
                    list.Add(FullNameOf(reader, def));
                }
            }
        }
        catch (BadImageFormatException)
        {
            names = null;
        }
        ClassNames[a] = names;
        return names;
    }

    private static string FullNameOf(MetadataReader reader, TypeDefinition def)
    {
        string name = reader.GetString(def.Name);
        var outer = def.GetDeclaringType();
        if (!outer.IsNil) return FullNameOf(reader, reader.GetTypeDefinition(outer)) + "+" + name;
        string ns = reader.GetString(def.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    private static void LogAmbiguous(string name, List<Type> types) =>
        Log.Error($"component type name '{name}' is ambiguous: {string.Join(", ", types.Select(x => x.FullName))}; use the full name");

    /// <summary>Reads every type of the holders not read yet, in order.</summary>
    private static void IndexTypes()
    {
        while (_typesIndexed < Holders.Count) IndexAssembly(Holders[_typesIndexed++]);
    }

    private static void IndexAssembly(Assembly a)
    {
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
