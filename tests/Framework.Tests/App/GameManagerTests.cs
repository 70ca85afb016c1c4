/*
 * Exercises the root object GameManager over its life: creation by StartUp or the Launcher, the
 * frame loop, pause and resize handling, replacement by a second root, and shutdown. StartRoot
 * lays a BootStage and creates the root; Boot then lets the SDK become ready and steps frames
 * until the loop is enabled. What a test does between the two calls happens while the boot is
 * still under way. Much of the state is static, such as the clocks, timers and screen listeners,
 * so several tests check which root may still change it.
 */
using System.Text;
using Engine;
using Engine.Rendering;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;
using Platform.Android;
using SDK;

namespace Framework.Tests.AppCore;

public class GameManagerTests
{
    private static GameManager Root => SingletonBehaviour<GameManager>.instance!;

    /// <summary>Starts a root whose boot waits until <paramref name="sdkReady"/> is set.</summary>
    private static GameManager StartRoot(bool sdkReady = true)
    {
        _ = new BootStage();
        DesktopAndroid.Settings.ReadyAfterFrames = sdkReady ? 0 : int.MaxValue;
        GameManager.StartUp();
        return Root;
    }

    /// <summary>
    /// Sets the SDK ready itself, so it serves roots started with sdkReady true or false. The
    /// capture only supplies the log for the failure message if the loop isn't enabled within 2000
    /// frames.
    /// </summary>
    private static void Boot(EngineRun run, GameManager root)
    {
        DesktopAndroid.Settings.ReadyAfterFrames = 0;
        using var c = new LogCapture();
        bool ok = run.Host.RunUntil(() => root.isEnabled, 2000, 1);
        Assert.True(ok, string.Join("\n", c.Lines.Select(l => l.Type + ": " + l.Text)));
    }

    private static string ReadShared(string path)
    {
        // The logger may still have the file open for writing, so the reader has to allow other
        // writers or the open would fail.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Awake_writes_the_texture_limit_back_as_it_read_it()
    {
        using var run = new EngineRun();
        QualitySettings.MasterTextureLimit = 2;
        var written = new List<int>();
        // The limit is 2 before and after, so its value alone couldn't show that Awake wrote it;
        // the event records the write itself.
        QualitySettings.MasterTextureLimitWritten += written.Add;
        StartRoot();
        Assert.Equal(new[] { 2 }, written);
        Assert.Equal(2, QualitySettings.MasterTextureLimit);
    }

    [Fact]
    public void StartUp_creates_the_named_root_and_initialises_the_sdk_once()
    {
        using var run = new EngineRun();
        using var capture = new LogCapture();
        var root = StartRoot();
        Assert.Equal("GameManager", root.SceneObject.Name);
        Assert.Same(root.SceneObject, SceneObject.Find("GameManager"));
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(Environment.CurrentManagedThreadId, GameManager.mainThreadId);
        Assert.False(root.isEnabled);
        Assert.False(GameManager.gameDestroyed);
        Assert.True(GameManager.sdkInitialized);

        // A second StartUp warns about the existing root, removes it and makes a new one. The SDK
        // is initialised per process, not per root, so its log line must still appear only once.
        GameManager.StartUp();
        Assert.Single(capture.TextsOf(LogType.Log), "ZelkSdkManager Initialize");
        Assert.Contains("游戏启动状态异常,当前已经有一个启动的GameManager, 删除之", capture.TextsOf(LogType.Warning));
        Assert.Single(capture.TextsOf(LogType.Log), "GameManager SDK Initialize");
        Assert.NotSame(root, Root);
        Assert.False(root.IsAlive);
        run.Step();
        Assert.Single(SceneObject.FindAllOfType<GameManager>());
    }

    [Fact]
    public void During_boot_only_the_window_pump_runs()
    {
        using var run = new EngineRun();
        var root = StartRoot(sdkReady: false);
        int fired = 0, hooks = 0;
        var sizes = new List<Vector2Int>();
        // Due at once, so it would fire in the first frame if the boot let timers run.
        TimeManager.StartTimer(0f, () => fired++, 0f);
        TimeManager.onUpdate += () => hooks++;
        TimeManager.onLateUpdate += () => hooks++;
        GameManager.screenSizeChanged += sizes.Add;

        run.Step(5);
        run.Host.SetScreenSize(800, 600);
        run.Step(2);
        Assert.Equal((0, 0), (fired, hooks));
        Assert.Empty(sizes);
        // Five frames and then two give seven window updates, while timers, hooks, late updates
        // and resize events wait for the loop.
        Assert.Equal(7, UIManager.instance.UpdateCount);
        Assert.Equal(0, UIManager.instance.LateUpdateCount);

        Boot(run, root);
        int updatesAtBoot = UIManager.instance.UpdateCount;
        run.Step();
        Assert.Equal(1, fired);
        Assert.True(hooks >= 2);
        // The resize made during the boot isn't lost: it's reported once the loop runs, and not
        // again in the next frame.
        Assert.Equal(new[] { new Vector2Int(800, 600) }, sizes);
        Assert.Equal(new Vector2Int(800, 600), root.screenSize);
        Assert.Equal(updatesAtBoot + 1, UIManager.instance.UpdateCount);
        Assert.True(UIManager.instance.LateUpdateCount >= 1);
        Assert.Equal(60, Engine.App.TargetFrameRate);
        run.Step();
        Assert.Single(sizes);
    }

    [Fact]
    public void Clocks_start_without_a_jump_and_advance_by_real_time()
    {
        using var run = new EngineRun(frameStep: 0.02f);
        StartRoot(sdkReady: false);
        GameManager.serverTime = 100;
        run.Step();
        // The first frame only sets the base of the clock, so the server time stays at 100. Five
        // more frames of 0.02 s then bring it to 100.1. The server time counts seconds, while the
        // deltas count milliseconds: 0.02 s is 20.
        Assert.Equal(100, GameManager.serverTime);
        Assert.Equal(20, GameManager.deltaTime);
        Assert.Equal(20, GameManager.unscaledDeltaTime);
        run.Step(5);
        Assert.Equal(100.1, GameManager.serverTime, 3);
        Assert.Equal(GameManager.currentRealTime, Time.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void Game_hooks_run_after_boot_and_a_throwing_pause_hook_skips_the_listeners()
    {
        using var run = new EngineRun();
        var root = StartRoot();
        int updates = 0;
        var pauses = new List<bool>();
        root.onGamePause = pauses.Add;
        bool throwPause = true;
        Boot(run, root);
        // Bound after the boot so that they replace the hooks the boot bound for the sample game.
        root.BindGameHooks(() => updates++, p => { if (throwPause) throw new InvalidOperationException("pause"); }, null);
        int atBoot = updates;
        run.Step(2);
        Assert.Equal(atBoot + 2, updates);

        using var capture = new LogCapture();
        run.Host.SetPaused(true);
        // The game's hook runs before the listeners, so its exception is logged and they miss the
        // pause. Only the later resume reaches them, which leaves a single false in the list.
        Assert.Empty(pauses);
        Assert.Single(capture.TextsOf(LogType.Exception));
        throwPause = false;
        run.Host.SetPaused(false);
        Assert.Equal(new[] { false }, pauses);
    }

    [Fact]
    public void Sdk_messages_reach_the_bridge_by_object_name()
    {
        using var run = new EngineRun();
        StartRoot();
        var payloads = new List<string>();
        ZelkSdkManager.instance.RegisterEventCallback("onLogin", data => payloads.Add(data!.ToJson()));
        // The text before the comma names the registered event, and the JSON after it becomes the
        // callback's data.
        Assert.True(SceneObject.SendMessageTo("GameManager", "OnZelkSDKCallback", "onLogin,{\"a\":1}"));
        Assert.Equal(new[] { "{\"a\":1}" }, payloads);
    }

    [Fact]
    public void Shutdown_goes_on_past_a_throwing_step_and_saves_the_preferences()
    {
        using var run = new EngineRun();
        using var capture = new LogCapture();
        var root = StartRoot();
        Boot(run, root);
        // A delay of five seconds keeps the timer pending, so shutdown has one to clear.
        TimeManager.StartTimer(5f, null);
        var logger = GameLogger.instance;
        // The game's destroy hook fails on purpose. Its error is logged, and the remaining steps
        // must still drop the timers, end the task engine and logger, and save the preferences.
        root.BindGameHooks(null, null, () => throw new InvalidOperationException("game destroy"));
        PlayerPreferUtil.SetInt("k", 42);

        SingletonBehaviour<GameManager>.Dispose();
        Assert.True(GameManager.gameDestroyed);
        Assert.Single(BootStage.BootErrors(capture.TextsOf(LogType.Error)), e => e.StartsWith("error when destroy GameManager : System.InvalidOperationException: game destroy", StringComparison.Ordinal));
        Assert.Equal(0, TimeManager.QueuedCount + TimeManager.ActiveCount);
        Assert.False(TaskEngine.HasInstance());
        Assert.False(SingletonObject<GameLogger>.HasInstance());
        Assert.False(root.IsAlive);
        // Forgets the values in memory, so 42 can only come from what shutdown saved.
        Prefs.Unload();
        Assert.Equal(42, PlayerPreferUtil.GetInt("k"));

        // The engine's own destruction of the component later finds nothing left to do.
        var sizes = new List<Vector2Int>();
        GameManager.screenSizeChanged += sizes.Add;
        run.Step();
        Assert.Single(BootStage.BootErrors(capture.TextsOf(LogType.Error)));
        run.Host.SetScreenSize(300, 200);
        // No root is left to run the loop, so the screen check is called by hand. It still works
        // because the size and its listeners are static.
        GameManager.UpdateScreen();
        Assert.Equal(new[] { new Vector2Int(300, 200) }, sizes);
    }

    [Fact]
    public void Restart_in_process_keeps_logging_and_protects_the_new_root()
    {
        using var run = new EngineRun();
        var first = StartRoot();
        Boot(run, first);
        // Kept before the restart, since the logger is replaced together with the root.
        string firstLog = GameLogger.instance.RunLog!.fileName;

        GameManager.StartUp();
        var second = Root;
        Assert.NotSame(first, second);
        var logger = GameLogger.instance;
        Assert.NotNull(logger.RunLog);
        int fired = 0;
        var sizes = new List<Vector2Int>();
        // Timer and listener belong to the new root's time. They must survive the frame in which
        // the old component is destroyed, or its late destruction would have shut down its
        // successor.
        TimeManager.StartTimer(0f, () => fired++, 0f);
        GameManager.screenSizeChanged += sizes.Add;

        run.Step(); // the replaced root's component is destroyed at the end of this frame
        Assert.False(GameManager.gameDestroyed);
        // Still queued and not fired, because the second root is booting and doesn't update the
        // timers yet.
        Assert.Equal(1, TimeManager.QueuedCount);
        Assert.Same(logger, GameLogger.instance);
        Assert.Same(second, Root);

        Log.Info("after restart");
        Assert.Contains("Log:after restart", ReadShared(logger.RunLog!.fileName));
        // Both runs may write to a file of the same name; the first log can be checked for the
        // line only if the names differ.
        if (logger.RunLog.fileName != firstLog) Assert.DoesNotContain("after restart", ReadShared(firstLog));

        Boot(run, second);
        run.Host.SetScreenSize(640, 480);
        run.Step();
        Assert.Equal(1, fired);
        Assert.Equal(new[] { new Vector2Int(640, 480) }, sizes);
    }

    [Fact]
    public void Replaced_root_destroyed_late_leaves_the_current_root_alone()
    {
        using var run = new EngineRun();
        var first = StartRoot();
        // A second root component elsewhere becomes the instance; the first one's destruction is not a shutdown.
        var second = new SceneObject("other").AddComponent<GameManager>();
        Assert.Same(second, Root);
        TimeManager.StartTimer(1f, null);
        EngineObject.Destroy(first);
        run.Step();
        Assert.False(GameManager.gameDestroyed);
        // Adding both counts finds the timer whether or not an update has moved it from the queue
        // to the active ones.
        Assert.Equal(1, TimeManager.QueuedCount + TimeManager.ActiveCount);
    }

    [Fact]
    public void Quit_disables_the_loop_saves_and_destroys_the_root()
    {
        using var run = new EngineRun();
        var root = StartRoot();
        Boot(run, root);
        PlayerPreferUtil.SetString("q", "saved");
        run.Host.Quit();
        Assert.False(root.isEnabled);
        Assert.False(root.IsAlive);
        Assert.True(GameManager.gameDestroyed);
        // The value must come back from storage, which shows that quitting saved it without an
        // explicit save by the test.
        Prefs.Unload();
        Assert.Equal("saved", PlayerPreferUtil.GetString("q"));
    }

    [Fact]
    public void Launcher_starts_the_logger_and_the_root_with_the_saved_volume()
    {
        using var run = new EngineRun();
        // Lies above the top volume of 1, so the launch audio must end up at 1 and not at 3 or its
        // earlier 0.2.
        PlayerPreferUtil.SetFloat(Launcher.MusicVolumeKey, 3f);
        var launchAudio = new SceneObject(Launcher.LaunchAudioName).AddComponent<AudioSource>();
        launchAudio.Volume = 0.2f;
        // Adding the component is enough to start the logger and the root; no frame is stepped
        // before the checks.
        new SceneObject("Launch").AddComponent<Launcher>();
        Assert.True(GameManager.HasInstance());
        Assert.NotNull(GameLogger.instance.RunLog);
        Assert.Equal(1f, launchAudio.Volume);
        Assert.True(Directory.GetFiles(run.LogFolder, "log-*.txt").Length == 1);
    }

    [Fact]
    public void Screen_helpers_and_quality_preset()
    {
        using var run = new EngineRun();
        run.Host.SetScreenSize(1280, 720);
        Assert.Equal(new Vector2Int(1280, 720), GameManager.GetGameViewSize());
        // Replaces the 1280 by 720 size set above as well as the frame rate, which here becomes 45
        // and not the 60 a boot sets.
        GameManager.LoadQualitySettings();
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
        Assert.Equal(45, Engine.App.TargetFrameRate);
        Assert.False(Engine.App.RunInBackground);
    }
}
