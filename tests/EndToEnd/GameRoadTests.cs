/*
 * Takes the client from an empty data folder to the running game against a local sample
 * distribution, then checks what later starts do with the files already fetched. Headless hosts
 * inside the test process allow scene objects and log lines to be inspected, while separate client
 * processes supply the additional starts. The two kinds share one data folder, set through
 * EngineTestHooks.PersistentDataPath in the first and GAME_DATA_DIR in the second. The last test
 * checks pixels of the main window in a real window instead.
 */
using Client.Launch;
using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting;
using FrameWork;

namespace EndToEnd.Tests;

/// <summary>
/// The whole road against the development server on 127.0.0.1: boot, patch window, download,
/// game modules, the game's entry and its main window; a second start downloads nothing.
/// </summary>
public sealed class GameRoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own server and
    /// an empty data folder.
    /// </summary>
    private readonly SampleDistribution _dist = new();
    private readonly TempFolder _data = new("road-data");

    public void Dispose()
    {
        _dist.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void Headless_client_from_an_empty_data_folder_enters_the_game_and_a_second_start_downloads_nothing()
    {
        using (var lines = new LogCapture())
        {
            using var host = new HeadlessHost();
            // Set before the scene and the launcher are built, so that the boot finds the test's
            // own folder from its first step.
            EngineTestHooks.PersistentDataPath = _data;
            LaunchScene.Build();
            LaunchSetup.Build(_dist.VersionUrl);
            bool started = host.RunUntil(() => GameStartWatch.GameHasStarted, 60_000, 1);
            string all = Joined(lines);
            Assert.True(started, all);
            Assert.True(lines.Contains(LogType.Log, "GameEntry.StartGame Game"), all);
            // The size in the middle varies with the build, so only the text before and after it
            // is compared.
            Assert.Contains(lines.TextsOf(LogType.Log), l => l.StartsWith("开始下载: defaultpackage_hotfix_game.dll.bytes.rawfile, size ", StringComparison.Ordinal)
                && l.EndsWith(", need restart True", StringComparison.Ordinal));
            Assert.Empty(lines.TextsOf(LogType.Error));

            var main = UIManager.instance.Get("SampleMainWindow");
            Assert.NotNull(main);
            Assert.True(main!.gameObject.Alive() && main.gameObject!.ActiveInHierarchy);
            // One more frame runs before the patch window has to be gone.
            host.Step();
            Assert.Null(SceneObject.FindFirstOfType<PatchWindow>());

            // The game loads its tables after entering, with the progress on its main window.
            const string loaded = "GameEntry: tables loaded, 4 heroes, 5 items, default hero 1001";
            // Entering the game does not mean its tables are there, so the host keeps stepping
            // until the log line appears; only then is the status text final.
            Assert.True(host.RunUntil(() => lines.Contains(LogType.Log, loaded), 5_000, 1), all);
            var status = main.transform!.Find("ConfigStatus")!.SceneObject.GetComponent<Engine.UI.Text>()!;
            Assert.StartsWith("配置已加载：英雄 4 名，道具 5 件", status.Value);
            Assert.Contains("晨曦骑士 艾琳", status.Value);
        }

        // This start needs a fresh process because the game modules are already loaded in this
        // one. It gets the same data folder, so an up-to-date cache should leave nothing to fetch.
        var second = ClientProcess.Run(new[] { "--headless", "--until-game", "--timeout", "60", "--server", _dist.VersionUrl },
            new Dictionary<string, string> { ["GAME_DATA_DIR"] = _data });
        Assert.True(second.ExitCode == 0, $"second start exited with {second.ExitCode}:\n{second.Output}\n{second.Errors}");
        string log = second.Output + second.Errors;
        Assert.Contains("Not found any download files !", log);
        Assert.DoesNotContain("开始下载", log);
        Assert.Contains("GameEntry.StartGame Game", log);
    }

    [Fact]
    public void A_changed_module_in_a_new_release_asks_a_restart_in_the_process_for_the_relaunch()
    {
        // The first start in a process of its own (a process loads the game modules once).
        var first = ClientProcess.Run(new[] { "--headless", "--until-game", "--timeout", "60", "--server", _dist.VersionUrl },
            new Dictionary<string, string> { ["GAME_DATA_DIR"] = _data });
        Assert.True(first.ExitCode == 0, $"first start exited with {first.ExitCode}:\n{first.Output}\n{first.Errors}");

        // One extra newline changes the module's content without touching the other modules, so
        // the new release differs in this bundle alone.
        File.AppendAllText(Path.Combine(_dist.ContentFolder, AssetDefine.HotfixCodePath, "Game.dll.bytes"), "\n");
        _dist.Pack();
        // Read after packing, because the expected log line must carry the size of the new
        // release's file.
        long size = new FileInfo(Path.Combine(_dist.PackageFolder, "defaultpackage_hotfix_game.dll.bytes.rawfile")).Length;

        using var log = new LogCapture();
        using var host = new HeadlessHost();
        EngineTestHooks.PersistentDataPath = _data;
        LaunchScene.Build();
        LaunchSetup.Build(_dist.VersionUrl);
        // What the game modules write before a restart inside the process: reuse the modules in memory.
        GameManager.instance!.needRestart = true;
        const string tip = "更新成功,客户端需要重新启动,点击确认退出游戏后重新进入.";
        bool prompted = host.RunUntil(() => SceneObject.FindAllOfType<Engine.UI.Text>().Any(t => t.Value == tip && t.SceneObject.ActiveInHierarchy), 60_000, 1);
        Assert.True(prompted, Joined(log));
        Assert.True(log.Contains(LogType.Log, $"开始下载: defaultpackage_hotfix_game.dll.bytes.rawfile, size {size}, need restart True"), Joined(log));
        // The unchanged module must come from the cache: fetching it again would mean the client
        // does not compare bundle by bundle.
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("开始下载: defaultpackage_hotfix_proto", StringComparison.Ordinal));
        Assert.True(log.Contains(LogType.Log, "update success, restart True"), Joined(log));
        host.Step(5);
        // Even after further frames the manager stays disabled, so the game is not entered while
        // the restart box is up.
        Assert.False(GameManager.instance!.isEnabled);
    }

    private static string Joined(LogCapture log) => string.Join("\n", log.Lines.Select(l => l.Type + ": " + l.Text));

    [SkippableFact]
    public void Window_client_shows_the_sample_main_window_after_the_patch_screen()
    {
        using var display = VirtualDisplay.StartOrSkip(1280, 800);
        var (image, output) = WindowClient.Screenshot(display, _dist.VersionUrl, _data, null, 5);
        Assert.Contains("GameEntry.StartGame Game", output);
        // The sample main window: its panel colour fills the corner, its yellow button the centre.
        Assert.True(IsNear(image[20, 700], (41, 77, 115)), "main window background missing: " + image[20, 700]);
        Assert.True(IsNear(image[640, 340], (230, 191, 77)), "main window button missing: " + image[640, 340]);
    }

    /// <summary>
    /// Each channel may differ by the tolerance on its own: with 24, an expected red of 41 accepts
    /// 17 to 65.
    /// </summary>
    private static bool IsNear((byte R, byte G, byte B, byte A) pixel, (int r, int g, int b) colour, int tolerance = 24) =>
        Math.Abs(pixel.R - colour.r) <= tolerance && Math.Abs(pixel.G - colour.g) <= tolerance && Math.Abs(pixel.B - colour.b) <= tolerance;
}
