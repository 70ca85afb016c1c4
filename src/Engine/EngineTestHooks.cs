namespace Engine;

/// <summary>
/// The engine's test seams, in one place: production code reads them, only tests set them, and
/// every engine run clears them (set them after the host is created). Null means the real behaviour.
/// </summary>
internal static class EngineTestHooks
{
    /// <summary>Opens an address instead of the user's browser.</summary>
    internal static Func<string, bool>? UrlOpener;

    /// <summary>Runs instead of starting the executable again and ending the process.</summary>
    internal static Action? Relauncher;

    /// <summary>The persistent data folder, ahead of the launcher's folder and GAME_DATA_DIR.</summary>
    internal static string? PersistentDataPath;

    /// <summary>The folder of the shipped resources instead of "BuiltIn" beside the executable.</summary>
    internal static string? BuiltinFolder;

    internal static void Reset()
    {
        UrlOpener = null;
        Relauncher = null;
        PersistentDataPath = null;
        BuiltinFolder = null;
    }
}
