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
    }

    static partial void RegisterUi();
}
