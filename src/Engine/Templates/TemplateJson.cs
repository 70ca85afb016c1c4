namespace Engine;

/// <summary>Writes object trees and scenes in the template format (see docs/template-format.md).</summary>
public static class TemplateJson
{
    /// <summary>One object tree as a template file.</summary>
    public static string Write(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return TemplateWriter.WriteTemplate(root);
    }

    /// <summary>Root trees as a scene file.</summary>
    public static string WriteScene(IEnumerable<SceneObject> roots) => TemplateWriter.WriteScene(roots.ToArray());

    /// <summary>
    /// Sets the fields of <paramref name="target"/> named in <paramref name="fields"/> (a JSON object)
    /// the way a template sets component fields: its instance fields except delegates and transient
    /// ones, of the value types a template knows, records included. Object references cannot
    /// be expressed here; a bad value is an error line and the field keeps its value.
    /// </summary>
    public static void ReadFields(object target, System.Text.Json.JsonElement fields, string source, string location)
    {
        ArgumentNullException.ThrowIfNull(target);
        TemplateReader.ReadFieldsInto(target, TemplateFields.OfRecord(target.GetType()), fields, source, location);
    }

    /// <summary>The live roots of a loaded scene as a scene file.</summary>
    public static string WriteScene(Scene scene) => WriteScene(scene.GetRootObjects());

    /// <summary>
    /// The fields a template can set on a component type, or inside a record type, with their types,
    /// by the names the file uses.
    /// </summary>
    public static IReadOnlyList<(string Name, Type Type)> FieldsOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var fields = typeof(Component).IsAssignableFrom(type) ? TemplateFields.Of(type) : TemplateFields.OfRecord(type);
        return fields.Select(f => (f.Key, f.Field.FieldType)).ToArray();
    }

    /// <summary>Whether a field of this type is written as an object of named fields (a plain record).</summary>
    public static bool IsRecord(Type type) => Cloner.IsRecord(type);
}
