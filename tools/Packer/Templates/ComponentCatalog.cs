using System.Numerics;
using System.Text;
using Engine;

namespace Packer.Templates;

/// <summary>
/// The components a template can name, each with the fields a file can set and their value types,
/// read from the loaded code (the engine, the framework and any loaded game modules).
/// </summary>
public static class ComponentCatalog
{
    /// <summary>The catalogue as text; <paramref name="filter"/> keeps the types whose full or short name contains one of the words.</summary>
    public static string Describe(IReadOnlyCollection<string> filter)
    {
        var text = new StringBuilder();
        foreach (var type in TypeRegistry.ComponentTypes())
        {
            if (filter.Count > 0 && !filter.Any(w => type.FullName!.Contains(w, StringComparison.OrdinalIgnoreCase))) continue;
            text.Append(TypeRegistry.NameOf(type)).Append('\n');
            var fields = TemplateJson.FieldsOf(type);
            if (fields.Count == 0) text.Append("    (no fields)\n");
            foreach (var (name, fieldType) in fields) text.Append("    ").Append(name.PadRight(24)).Append(' ').Append(ValueOf(fieldType)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>What a field of this type is written as (see docs/template-format.md, Values).</summary>
    public static string ValueOf(Type t)
    {
        if (t.IsArray) return ValueOf(t.GetElementType()!) + "[]";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "List<" + ValueOf(t.GetGenericArguments()[0]) + ">";
        if (t.IsEnum) return $"{t.Name} ({string.Join(" | ", Enum.GetNames(t))})";
        if (TemplateJson.IsRecord(t))
            return t.Name + " { " + string.Join(", ", TemplateJson.FieldsOf(t).Select(f => f.Name + ": " + ValueOf(f.Type))) + " }";
        if (typeof(Asset).IsAssignableFrom(t)) return t.Name + " {\"asset\": id}";
        if (typeof(EngineObject).IsAssignableFrom(t)) return t.Name + " {\"ref\": path}";
        return Scalars.TryGetValue(t, out string? name) ? name : t.Name;
    }

    private static readonly Dictionary<Type, string> Scalars = new()
    {
        [typeof(bool)] = "bool", [typeof(string)] = "string", [typeof(char)] = "char",
        [typeof(float)] = "float", [typeof(double)] = "double",
        [typeof(byte)] = "byte", [typeof(sbyte)] = "sbyte", [typeof(short)] = "short", [typeof(ushort)] = "ushort",
        [typeof(int)] = "int", [typeof(uint)] = "uint", [typeof(long)] = "long", [typeof(ulong)] = "ulong",
        [typeof(Vector2)] = "Vector2 [x, y]", [typeof(Vector3)] = "Vector3 [x, y, z]", [typeof(Vector4)] = "Vector4 [x, y, z, w]",
        [typeof(Quaternion)] = "Quaternion [x, y, z, w]", [typeof(Color)] = "Color [r, g, b, a]", [typeof(Rect)] = "Rect [x, y, width, height]",
    };
}
