/*
 * Fills scenes from files in the built-in resource folder. SceneManager asks Contains first and
 * then calls Populate, which parses the file into detached prototypes, places live copies in the
 * target and destroys the prototypes.
 */
namespace Engine;

/// <summary>Scenes from "&lt;name&gt;.scene.json" files in the built-in resource folder.</summary>
public sealed class BuiltinSceneSource : ISceneSource
{
    public static readonly BuiltinSceneSource Instance = new();

    public bool Contains(string sceneName)
    {
        // Answered here because ScenePath would log an error line for a blank name.
        if (string.IsNullOrWhiteSpace(sceneName)) return false;
        string? path = BuiltinResources.ScenePath(sceneName);
        return path != null && File.Exists(path);
    }

    public void Populate(string sceneName, Scene target)
    {
        string path = BuiltinResources.ScenePath(sceneName) ?? throw new ArgumentException($"bad scene name '{sceneName}'");
        SceneFile file;
        try
        {
            file = SceneFile.Parse(File.ReadAllText(path), sceneName + ".scene.json");
        }
        catch (Exception e) when (e is TemplateFormatException or IOException or UnauthorizedAccessException)
        {
            // Returning instead of throwing lets the load finish with an empty scene.
            Log.Error($"scene {sceneName} couldn't be read; it stays empty: {e.Message}");
            return;
        }
        try
        {
            file.InstantiateInto(target);
        }
        finally
        {
            // The scene holds copies, so the prototypes can go even when instantiation throws
            // halfway.
            file.Release();
        }
    }
}
