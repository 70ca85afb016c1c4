using Engine;
using FrameWork;

namespace Patch.Config;

/// <summary>The patch flow's settings, the last version reply and the loaded tip texts.</summary>
public static class PatchConfig
{
    /// <summary>Main and backup version server, joined by a bar.</summary>
    public const string patchServerUrl = "https://version.zelkgame.net/version/version.php|https://version-backup.zelkgame.net/version/version.php";

    public const int MainVersion = 2;
    public const int PatchVersion = 3;
    public const string serverTag = "publish";

    /// <summary>The built-in resource host, until a version reply names one.</summary>
    public const string DefaultHostServer = "https://res.zelkgame.net";

    /// <summary>The version servers asked; <see cref="patchServerUrl"/> unless the launch settings or a test point elsewhere.</summary>
    internal static string versionServerUrls { get; set; } = patchServerUrl;

    public static string hostServerIP { get; private set; } = DefaultHostServer;

    public static PatchInfo? patchInfo { get; private set; }

    internal static TipConfig? configs { get; private set; }

    public static string patchConfigPath => App.PersistentDataPath + "/PatchConfig.txt";

    public static void SetPatchInfo(PatchInfo? pInfo) => patchInfo = pInfo;

    public static void SetResHostServer(string host) => hostServerIP = host;

    public static async Task LoadConfigs()
    {
        var tips = new TipConfig();
        configs = tips;
        await tips.Load();
    }

    public static void UnloadConfigs()
    {
        configs?.Clear();
        configs = null;
    }

    /// <summary>Tip text <paramref name="id"/>, or null when the table is not loaded or lacks it.</summary>
    internal static string? Tip(int id) => configs?.GetTipStr(id);

    /// <summary>Back to the start-up values (each engine host start).</summary>
    internal static void Reset()
    {
        versionServerUrls = patchServerUrl;
        hostServerIP = DefaultHostServer;
        patchInfo = null;
        configs = null;
    }
}
