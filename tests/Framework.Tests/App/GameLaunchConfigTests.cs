/*
 * Checks the launch settings component, the cached login address and the start of crash reporting.
 * Each test opens its own EngineRun, which supplies the scene, the frames and the data folder, and
 * disposes of it at the end. Components are added to fresh scene objects, while the login cache is
 * written and read through PlayerPreferUtil.
 */
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Platform.Assets;
using Platform.CrashReport;

namespace Framework.Tests.AppCore;

public class GameLaunchConfigTests
{
    [Fact]
    public void Instance_follows_the_newest_component_and_survives_the_older_ones_destruction()
    {
        using var run = new EngineRun();
        Assert.Null(GameLaunchConfig.instance);
        var first = new SceneObject("a").AddComponent<GameLaunchConfig>();
        var second = new SceneObject("b").AddComponent<GameLaunchConfig>();
        Assert.Same(second, GameLaunchConfig.instance);
        // The destruction is checked after a frame has run. Removing the older component must not
        // clear the instance, since that already points at the second one.
        EngineObject.Destroy(first.SceneObject);
        run.Step();
        Assert.Same(second, GameLaunchConfig.instance);
        EngineObject.Destroy(second.SceneObject);
        run.Step();
        Assert.Null(GameLaunchConfig.instance);
    }

    [Fact]
    public void Defaults_and_fixed_answers()
    {
        using var run = new EngineRun();
        var config = new SceneObject("c").AddComponent<GameLaunchConfig>();
        // Stores a mode other than the expected one, to show that playMode answers HostPlayMode
        // regardless of it.
        config.SetStoredPlayMode(AssetPlayMode.OfflinePlayMode);
        Assert.Equal(AssetPlayMode.HostPlayMode, config.playMode);
        Assert.Equal("publish", config.serverTag);
        Assert.Equal("2.3", config.GetFullVersionStr());
        Assert.Equal(LoginOSType.PC, config.edotorLoginOsType);
        Assert.True(config.enableHeartBeat && config.enableGuide && !config.enableChooseServer);
        config.SetLoginUrl("https://login.example/");
        Assert.Equal("https://login.example/", config.realLoginUrl);
        Assert.Equal("https://login.example/", config.loginUrlValue);
    }

    [Theory]
    [InlineData("http://a.example/", "http://a.example/")]
    [InlineData("https://a.example/", "https://a.example/")]
    [InlineData("HTTPS://a.example/", "")]
    [InlineData("ftp://a.example/", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Cached_login_address_needs_an_http_scheme(string? cached, string expected)
    {
        using var run = new EngineRun();
        if (cached != null) PlayerPreferUtil.SetString(GameLaunchConfig.LoginUrlCacheKey, cached);
        Assert.Equal(expected, GameLaunchConfig.GetLoginUrlCache());
    }

    [Fact]
    public void Clearing_the_address_saves_an_empty_cache()
    {
        using var run = new EngineRun();
        PlayerPreferUtil.SetString(GameLaunchConfig.LoginUrlCacheKey, "https://old/");
        var config = new SceneObject("c").AddComponent<GameLaunchConfig>();
        config.SetStoredLoginUrl("https://x/");
        config.InvokeClearUrl();
        // Unloading between the clear and the reads makes the checks depend on what was saved. The
        // key must still exist, and the default "none" tells a stored empty string from a missing
        // one.
        Prefs.Unload();
        Assert.True(PlayerPreferUtil.HasKey(GameLaunchConfig.LoginUrlCacheKey));
        Assert.Equal(string.Empty, PlayerPreferUtil.GetString(GameLaunchConfig.LoginUrlCacheKey, "none"));
        Assert.Equal(string.Empty, config.loginUrlValue);
    }

    [Fact]
    public void Crash_reporting_writes_error_lines_to_the_data_folder()
    {
        using var run = new EngineRun();
        try
        {
            CrashReportManager.StartCrashReport();
            Assert.True(CrashReportAgent.IsStarted);
            Assert.Equal(CrashReportManager.AppId, CrashReportAgent.AppId);
            // The id must be ten lowercase hexadecimal digits.
            Assert.Matches("^[0-9a-f]{10}$", CrashReportAgent.AppId);
            Assert.Equal(CrashReportLevel.Error, CrashReportAgent.AutoReportLevel);
            Assert.False(CrashReportAgent.AutoQuit);

            Log.Warning("just a warning");
            // A warning lies below the Error level, so not even the folder may exist yet; the
            // error then creates exactly one report.
            Assert.False(Directory.Exists(CrashReportAgent.ReportFolder));
            Log.Error("something broke");
            var report = Assert.Single(Directory.GetFiles(CrashReportAgent.ReportFolder));
            Assert.StartsWith(run.DataFolder, report);
            string text = File.ReadAllText(report);
            // The "\n" in the expected text fixes the line ending, so a report written with "\r\n"
            // would fail on Windows.
            Assert.Contains("type: Error\n", text);
            Assert.Contains("message: something broke\n", text);
            Assert.Contains("app: " + CrashReportManager.AppId, text);
        }
        finally
        {
            // The agent is static and would go on reporting in later tests if a failed check
            // skipped this.
            CrashReportAgent.Stop();
        }
    }
}
