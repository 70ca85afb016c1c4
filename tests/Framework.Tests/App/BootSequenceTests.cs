/*
 * Drives the whole boot of GameManager frame by frame and checks how it ends: game loop on,
 * stopped with a log line or box, or abandoned with its root. Start sets up the stage and creates
 * the root, a test then bends one condition, and RunBoot steps the host until the boot settles.
 * Results are read from the captured log, the scene and the root's isEnabled. Much of the state is
 * static, such as the hooks, the singleton and the kept assembly, so the order of these steps
 * matters.
 */
using Framework.Tests.Resources;
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.HotUpdate;
using Framework.Tests.Support;
using Patch.Config;
using Platform.Android;

namespace Framework.Tests.AppCore;

public class BootSequenceTests : IDisposable
{
    private readonly EngineRun _run = new();
    private readonly LogCapture _log = new();
    private int _relaunches;

    /// <summary>
    /// Counts relaunches instead of performing them. Field initialisers run first, so the host
    /// already exists when the hook is set.
    /// </summary>
    public BootSequenceTests() => EngineTestHooks.Relauncher = () => _relaunches++;

    public void Dispose()
    {
        _log.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Looks the singleton up anew on each use, so after another StartUp it gives the new root;
    /// keep the old one in a local to compare them.
    /// </summary>
    private static GameManager Root => SingletonBehaviour<GameManager>.instance!;

    /// <summary>
    /// The stage must exist before StartUp, since the boot places its windows under the stage's
    /// UIRoot. The stage also resets the update hooks, so a test changes those after this returns.
    /// With sdkReady false the boot waits until the test sets ReadyAfterFrames to 0.
    /// </summary>
    private GameManager Start(HotfixFiles? files = null, bool sdkReady = true)
    {
        _ = new BootStage(files);
        DesktopAndroid.Settings.ReadyAfterFrames = sdkReady ? 0 : int.MaxValue;
        GameManager.StartUp();
        return Root;
    }

    /// <summary>Runs until the boot enabled the loop or logged one of its stop lines (or frames ran out).</summary>
    private void RunBoot(GameManager root, int frames = 2000) =>
        _run.Host.RunUntil(() => root.isEnabled || _log.Lines.Any(l => l.Type is LogType.Exception || (l.Type is LogType.Error && !BootStage.IsSampleTableLine(l.Text)))
            || _log.TextsOf(LogType.Log).Contains("update state UpdateFail"), frames, 1);

    /// <summary>
    /// Leaves out the sample game's expected table errors, which would otherwise make a good boot
    /// look failed.
    /// </summary>
    private IEnumerable<string> Errors => BootStage.BootErrors(_log.TextsOf(LogType.Error));

    [Fact]
    public void A_successful_boot_starts_the_game_and_cleans_the_patch_screen_up()
    {
        var root = Start();
        int started = 0;
        GameManager.onGameStart += () => started++;

        _run.Step(); // start routine's first step
        Assert.Equal(0, started);
        _run.Step();
        Assert.Equal(1, started); // one frame after the start, while the boot still runs
        Assert.False(root.isEnabled);
        // Had this late handler run, started would be 11 at the check after the boot instead of 1.
        GameManager.onGameStart += () => started += 10; // registered too late for this root

        RunBoot(root);

        Assert.True(root.isEnabled, string.Join("\n", _log.Lines));
        Assert.Empty(Errors);
        Assert.Equal(1, started);
        Assert.Equal(60, App.TargetFrameRate);
        Assert.Null(PatchConfig.configs);
        // The patch window is looked for one frame after the loop was enabled, which gives its
        // removal time to take effect.
        _run.Step();
        Assert.Null(SceneObject.FindFirstOfType<PatchWindow>());
        Assert.NotNull(SceneObject.Find("UIRoot/Root/UIEdge"));
        Assert.Equal("Game", root.GetAssembly()!.GetName().Name);
        Assert.Contains("update state NoUpdate", _log.TextsOf(LogType.Log));
        Assert.True(Platform.Tweening.Tweens.Initialized);
        var main = UIManager.instance.Get("SampleMainWindow");
        Assert.NotNull(main);
        Assert.True(main!.gameObject.Alive() && main.gameObject!.ActiveInHierarchy);
    }

    public static TheoryData<string, string?> Stops => new()
    {
        { "update fails", null },
        { "resource manager fails", "资源管理器加载失败" },
        { "restart without a kept assembly", "热更后丢失Assembly" },
        { "modules fail", "fail to load game logic" },
        { "restart after code was downloaded", null },
    };

    /// <summary>
    /// Each row spoils one step of the boot. A null error means the boot must stop without an error
    /// line of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stops))]
    public void Each_failure_stops_the_boot_with_its_line_and_box(string row, string? error)
    {
        var files = HotfixFiles.Samples(imageCount: 0);
        // XOR with a nonzero value is sure to change the byte, so the module is damaged before
        // Start installs the files.
        if (row == "modules fail") files.Files["Game.dll.bytes"][300] ^= 0x5A;
        var root = Start(files);
        // These changes come after Start, which would overwrite the update outcome, but before the
        // first frame of the boot.
        switch (row)
        {
            case "update fails": FrameworkTestHooks.UpdateOutcome = ResourceUpdateState.UpdateFail; break;
            case "resource manager fails": TestAssets.RemovePackage(); break;
            case "restart without a kept assembly": root.needRestart = true; break;
            case "restart after code was downloaded":
                root.needRestart = true;
                FrameworkTestHooks.UpdateOutcome = ResourceUpdateState.UpdateSuccess;
                FrameworkTestHooks.UpdateNeedsRestart = true;
                break;
        }

        RunBoot(root);
        // RunBoot returns at the first stop line, so further frames show that the loop stays off
        // and let the box appear.
        _run.Step(30);

        Assert.False(root.isEnabled);
        if (error == null) Assert.Empty(Errors);
        else Assert.Equal(error, Errors.Last());
        var window = SceneObject.FindFirstOfType<PatchWindow>();
        Assert.NotNull(window); // the patch screen stays for the boxes
        // Two rows end in a box that offers a relaunch; the others must show none.
        int? tip = row switch { "modules fail" => 104, "restart after code was downloaded" => 102, _ => null };
        if (tip == null)
        {
            Assert.Null(window!.currentTip);
        }
        else
        {
            Assert.Equal(PatchConfig.Tip(tip.Value), window!.currentTip!.content!.Value);
            window.currentTip.OnClickYes();
            Assert.Equal(1, _relaunches);
        }
        if (row == "update fails") Assert.Contains("update state UpdateFail", _log.TextsOf(LogType.Log));
        if (row == "restart after code was downloaded") Assert.Contains("update success, restart True", _log.TextsOf(LogType.Log));
    }

    [Fact]
    public void A_root_destroyed_while_waiting_for_the_sdk_ends_the_boot_silently()
    {
        var root = Start(sdkReady: false);
        _run.Step(3);
        // Destroys the root in the middle of its wait; the steps after it give a leftover boot the
        // chance to log something.
        SingletonBehaviour<GameManager>.Dispose();
        _run.Step(3);
        Assert.Empty(Errors);
        Assert.Empty(_log.TextsOf(LogType.Exception));
        Assert.DoesNotContain("ZelkSdk Initialize complete", _log.TextsOf(LogType.Log));
        Assert.False(root.isEnabled);
    }

    [Fact]
    public void A_restart_in_the_process_reuses_the_kept_assembly_without_loading()
    {
        var first = Start();
        RunBoot(first);
        Assert.True(first.isEnabled);
        var game = first.GetAssembly();

        // A second root in the same process: the assembly kept by the first boot outlives that
        // root, and needRestart makes this boot use it.
        GameManager.StartUp();
        var second = Root;
        second.needRestart = true;
        foreach (string code in TestAssets.ByPath.Keys.Where(k => k.Contains("/" + AssetDefine.HotfixCodePath + "/")).ToList())
            TestAssets.ByPath.Remove(code); // no code files to load from: the kept assembly must serve
        // The log still holds the first boot's lines, so the load lines are counted before and
        // after rather than expected to be absent.
        int loadsBefore = _log.TextsOf(LogType.Log).Count(l => l.StartsWith("start dll load thread pool size", StringComparison.Ordinal));
        RunBoot(second);

        Assert.True(second.isEnabled, string.Join("\n", _log.Lines));
        Assert.Same(game, second.GetAssembly());
        Assert.Equal(loadsBefore, _log.TextsOf(LogType.Log).Count(l => l.StartsWith("start dll load thread pool size", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_start_that_never_finishes_keeps_the_root_booting_with_the_hooks_bound()
    {
        // The counters are static and would carry over from an earlier use.
        GameEntry.Reset();
        var root = Start();
        root.needRestart = true; // reuse the kept assembly: this test assembly's never-ending entry
        GameManager.KeepAssembly(typeof(GameEntry).Assembly);
        _run.Host.RunUntil(() => GameEntry.Starts > 0, 2000, 1);
        _run.Step(20);
        // The start is still pending, yet the pause must reach the entry while Updates stays at 0:
        // the hooks are bound before the start finishes, the loop is enabled after.
        _run.Host.SetPaused(true);

        Assert.Equal(1, GameEntry.Starts);
        Assert.False(root.isEnabled);
        Assert.Equal(0, GameEntry.Updates);
        Assert.Equal(1, GameEntry.Pauses);
        Assert.NotNull(SceneObject.FindFirstOfType<PatchWindow>());
        // Removing the root must call the entry's Destroy even though its start never completed.
        SingletonBehaviour<GameManager>.Dispose();
        Assert.Equal(1, GameEntry.Destroys);
    }

    [Fact]
    public void A_root_replaced_while_its_boot_waits_for_the_sdk_boots_no_more()
    {
        var first = Start(sdkReady: false);
        _run.Step(3);
        GameManager.StartUp();
        var second = Root;
        Assert.NotSame(first, second);
        _run.Step(3);
        // Readiness now releases whatever still waits. A first boot that had lived on would log a
        // second "Initialize complete" line, which the Single check below rules out.
        DesktopAndroid.Settings.ReadyAfterFrames = 0;
        RunBoot(second);
        _run.Step(5);

        Assert.True(second.isEnabled, string.Join("\n", _log.Lines));
        Assert.Single(_log.TextsOf(LogType.Log), l => l == "ZelkSdk Initialize complete");
        Assert.Empty(Errors);
        Assert.DoesNotContain(_log.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_window_manager_that_cannot_start_stops_the_boot_before_the_update()
    {
        var root = Start(sdkReady: false);
        _run.Step(2); // the patch window is placed, the boot waits for the SDK
        // With UIRoot gone and an empty built-in folder in use, the window manager can neither
        // find its root nor load another. This must wait for the two steps above, or the patch
        // window would fail first.
        EngineObject.DestroyImmediate(SceneObject.Find("UIRoot")!);
        string empty = Path.Combine(_run.DataFolder, "no-builtin");
        Directory.CreateDirectory(empty);
        EngineTestHooks.BuiltinFolder = empty;
        try
        {
            DesktopAndroid.Settings.ReadyAfterFrames = 0;
            RunBoot(root);
            _run.Step(5);
        }
        finally
        {
            // The hook is static, so it is cleared even when the boot throws.
            EngineTestHooks.BuiltinFolder = null;
        }
        Assert.False(root.isEnabled);
        Assert.Equal("界面管理器加载失败", Errors.Last());
        Assert.DoesNotContain(_log.TextsOf(LogType.Log), l => l.StartsWith("update state", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unexpected_fault_is_logged_and_leaves_the_game_loop_off()
    {
        var root = Start();
        // Done before the first frame, so the boot meets the missing parent itself; the fault must
        // come out as an error line with the prefix checked below.
        EngineObject.DestroyImmediate(SceneObject.Find("UIRoot/Root")!); // nowhere to place the patch window
        foreach (var w in SceneObject.FindAllOfType<PatchWindow>()) EngineObject.DestroyImmediate(w.SceneObject);
        _run.Step(3);
        Assert.False(root.isEnabled);
        Assert.Contains(Errors, e => e.StartsWith("boot stopped by an unexpected error: ", StringComparison.Ordinal));
    }
}
