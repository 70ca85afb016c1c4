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

    /// <summary>The live roots of a loaded scene as a scene file.</summary>
    public static string WriteScene(Scene scene) => WriteScene(scene.GetRootObjects());
}
