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

    /// <summary>The most bytes read of a version reply; a longer reply fails the query.</summary>
    internal static int versionReplyMaxBytes { get; set; } = DefaultVersionReplyMaxBytes;

    public const int DefaultVersionReplyMaxBytes = 64 * 1024;

    /// <summary>The time-out of each attempt of a version query, in seconds.</summary>
    internal static int versionQueryTimeOutSeconds { get; set; } = DefaultVersionQueryTimeOutSeconds;

    public const int DefaultVersionQueryTimeOutSeconds = 10;

    /// <summary>The build pipeline the package was built with (names the simulated package's version).</summary>
    public const string buildPipeline = "ZelkBundlePipeline";

    /// <summary>The content folder read in the editor simulation mode.</summary>
    internal static string simulateContentRoot { get; set; } = string.Empty;

    /// <summary>The built-in settings resource that holds <see cref="manifestPublicKey"/>.</summary>
    public const string SettingsResource = "PatchSettings";

    private static string? _manifestPublicKey;

    /// <summary>The public key downloaded manifests must be signed with, from the client's settings ("PatchSettings").</summary>
    public static string manifestPublicKey
    {
        get => _manifestPublicKey ??= ReadPublicKeySetting();
        internal set => _manifestPublicKey = value;
    }

    private static string ReadPublicKeySetting()
    {
        var asset = BuiltinResources.Load<TextAsset>(SettingsResource);
        if (asset == null)
        {
            Log.Warning($"{SettingsResource}: no client settings; no downloaded manifest can be trusted");
            return string.Empty;
        }
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(asset.Text);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("manifestPublicKey", out var key) && key.ValueKind == System.Text.Json.JsonValueKind.String
                ? key.GetString()!
                : string.Empty;
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"{SettingsResource} cannot be read: {e.Message}");
            return string.Empty;
        }
    }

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
        versionReplyMaxBytes = DefaultVersionReplyMaxBytes;
        versionQueryTimeOutSeconds = DefaultVersionQueryTimeOutSeconds;
        simulateContentRoot = string.Empty;
        _manifestPublicKey = null;
        hostServerIP = DefaultHostServer;
        patchInfo = null;
        configs = null;
    }
}
