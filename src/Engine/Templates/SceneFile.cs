namespace Engine;

/// <summary>
/// A scene file read into detached prototype roots (<c>{ "roots": [ ... ] }</c>, each root an object
/// tree of the template format). References may point into any of the roots: a path starts with a
/// root's name.
/// </summary>
public sealed class SceneFile
{
    private readonly List<SceneObject> _roots;

    private SceneFile(List<SceneObject> roots) => _roots = roots;

    /// <summary>The prototype roots in file order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Reads a scene file; throws <see cref="TemplateFormatException"/> when it is malformed.</summary>
    public static SceneFile Parse(string json, string name = "", IAssetResolver? resolver = null) =>
        new(TemplateReader.ReadScene(json, name, resolver));

    /// <summary>
    /// Places live copies of the roots into <paramref name="scene"/>; the scripts' creation hooks run
    /// once the whole scene exists.
    /// </summary>
    public SceneObject[] InstantiateInto(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded) throw new InvalidOperationException($"scene {scene.Name} is not loaded");
        return Prototypes.InstantiateRoots(_roots, scene);
    }

    /// <summary>Destroys the prototypes.</summary>
    public void Release()
    {
        foreach (var r in _roots) EngineObject.DestroyImmediate(r);
        _roots.Clear();
    }
}
