using Engine;
using FrameWork;

namespace Client.Launch;

/// <summary>
/// The launch scene's framework part: the object carrying the launch settings and the launcher,
/// whose creation starts the logger and the root object "GameManager".
/// </summary>
public static class LaunchSetup
{
    public const string ObjectName = "Launcher";

    /// <summary>The client's named object layers (a slot that is already named keeps its name).</summary>
    public static readonly IReadOnlyList<(int Layer, string Name)> Layers = new[]
    {
        (5, "UI"),
        (8, "Background"),
        (9, "Pet"),
        (10, "PetRT"),
        (11, "UIFront"),
    };

    /// <summary>Installs the render pipeline, adds the launch settings and the launcher to the running scene; the root object starts at once.</summary>
    public static Launcher Build(string? versionServerUrl = null)
    {
        LaunchPipeline.Install();
        foreach (var (layer, name) in Layers)
            if (LayerNames.LayerToName(layer).Length == 0 && LayerNames.NameToLayer(name) < 0) LayerNames.SetName(layer, name);
        var launch = new SceneObject(ObjectName);
        var settings = launch.AddComponent<GameLaunchConfig>();
        if (versionServerUrl != null) settings.customPatchServerUrl = versionServerUrl;
        return launch.AddComponent<Launcher>();
    }
}
