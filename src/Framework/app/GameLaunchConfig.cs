/*
 * Holds the launch settings as fields of a scene component and publishes that component through a
 * static instance, from which the boot takes its version server address. The login address lives
 * in two fields: OnCreate and SetLoginUrl copy loginUrl into realLoginUrl, while SetStoredLoginUrl
 * changes loginUrl alone until UpdateRealUrl copies it over. A further copy sits in the player
 * preferences, read by GetLoginUrlCache and emptied by CLearUrl; SetLoginUrl does not write it.
 */
using System.ComponentModel;
using Engine;
using Platform.Assets;

namespace FrameWork;

/// <summary>The launch scene's settings: version pair, server tag, play mode, login address and switches for the game modules.</summary>
public sealed class GameLaunchConfig : Script
{
    public const string LoginUrlCacheKey = "PlayerLoginServerUrlCacheEditor";

    /// <summary>
    /// Null until a component is created, after the current one is destroyed and after Forget, so
    /// readers must allow for null.
    /// </summary>
    public static GameLaunchConfig? instance { get; private set; }

    private string loginUrl = string.Empty;
    public bool useEditorLoginUrl = false;
    public string realLoginUrl = string.Empty;
    public int mainVersion = 2;
    public int patchVersion = 3;
    private AssetPlayMode _playMode = AssetPlayMode.HostPlayMode;
    public LoginOSType edotorLoginOsType = LoginOSType.PC;
    [Description("开启心跳检测,仅限编辑器")] public bool enableHeartBeat = true;
    public bool enableChooseServer = false;
    public bool enableGuide = true;
    [Description("需要连接的服务器")] private TestServerSource _serverSource = TestServerSource.local_server1;
    [Description("非测试服服务器")] private string _customServerTag = string.Empty;
    public string customPatchServerUrl = string.Empty;

    /// <summary>Always the host mode, whatever the scene stored.</summary>
    public AssetPlayMode playMode => AssetPlayMode.HostPlayMode;

    /// <summary>
    /// Fixed, so neither _serverSource nor _customServerTag affects it.
    /// </summary>
    public string serverTag => "publish";

    internal AssetPlayMode storedPlayMode => _playMode;
    internal TestServerSource serverSource => _serverSource;
    internal string customServerTag => _customServerTag;
    internal string loginUrlValue => loginUrl;

    protected override void OnCreate()
    {
        instance = this;
        realLoginUrl = loginUrl;
    }

    protected override void OnDestroy()
    {
        // If B was created after A, destroying A must leave B published.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The default fields 2 and 3 give "2.3".
    /// </summary>
    public string GetFullVersionStr() => $"{mainVersion}.{patchVersion}";

    public void SetLoginUrl(string loginUrl)
    {
        this.loginUrl = loginUrl;
        realLoginUrl = loginUrl;
    }

    private void UpdateRealUrl() => realLoginUrl = loginUrl;

    /// <summary>
    /// Leaves realLoginUrl as it was; only the stored and cached addresses are emptied.
    /// </summary>
    private void CLearUrl()
    {
        loginUrl = string.Empty;
        PlayerPreferUtil.SetString(LoginUrlCacheKey, string.Empty);
        PlayerPreferUtil.Save();
    }

    /// <summary>The cached login address when it is an http:// or https:// address (case-sensitive), else empty.</summary>
    public static string GetLoginUrlCache()
    {
        string url = PlayerPreferUtil.GetString(LoginUrlCacheKey, string.Empty);
        return !string.IsNullOrEmpty(url) && (url.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal))
            ? url
            : string.Empty;
    }

    internal void SetStoredPlayMode(AssetPlayMode mode) => _playMode = mode;

    internal void SetStoredLoginUrl(string url) => loginUrl = url;

    internal void InvokeClearUrl() => CLearUrl();

    internal void InvokeUpdateRealUrl() => UpdateRealUrl();

    /// <summary>
    /// Statics outlive an engine run, so the run reset drops the previous run's component here.
    /// </summary>
    internal static void Forget() => instance = null;
}
