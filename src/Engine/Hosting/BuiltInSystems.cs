/*
 * Runs the three registration steps once, when the first host is built and before
 * FrameSystems.Create; a static flag makes later hosts skip them.
 */
namespace Engine;

/// <summary>Registers the engine's own frame systems once per process.</summary>
internal static partial class BuiltInSystems
{
    private static bool _registered;

    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        RegisterUi();
        RegisterRendering();
        RegisterTemplates();
    }

    static partial void RegisterUi();
    static partial void RegisterRendering();
    static partial void RegisterTemplates();
}
