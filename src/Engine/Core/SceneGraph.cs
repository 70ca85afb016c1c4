namespace Engine;

/// <summary>
/// A counter that moves whenever the shape of the loaded object trees may have changed: objects
/// created, moved, reordered, activated or destroyed, components added or removed, behaviours
/// enabled or disabled, scenes loaded or unloaded. Caches built from a walk of the trees (the UI
/// collection) stay valid while it holds still. Main thread only.
/// </summary>
internal static class SceneGraph
{
    public static int Version { get; private set; }

    public static void Changed() => Version++;
}
