using Client.Launch;
using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting;
using FrameWork;

namespace EndToEnd.Tests;

/// <summary>Starting the client starts the root object "GameManager" with its logger and frame loop.</summary>
public sealed class LaunchSetupTests : IDisposable
{
    private readonly TempFolder _folder = new("launch-e2e");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Launch_scene_starts_the_root_object_and_its_boot()
    {
        using var host = new HeadlessHost();
        EngineTestHooks.PersistentDataPath = _folder;
        LaunchScene.Build();
        var launcher = LaunchSetup.Build();
        Assert.NotNull(GameLaunchConfig.instance);
        Assert.Same(launcher.SceneObject, GameLaunchConfig.instance!.SceneObject);

        var root = SceneObject.Find("GameManager")?.GetComponent<GameManager>();
        Assert.NotNull(root);
        // No version server answers here: the boot goes as far as the version check and waits on its retry dialog.
        bool RetryShown() => SceneObject.FindAllOfType<Engine.UI.Text>().Any(t => t.IsActiveAndEnabled && t.Value == "温馨提示");
        Assert.True(host.RunUntil(() => root!.isEnabled || RetryShown(), 3000, 1));
        Assert.False(root!.isEnabled);
        Assert.NotNull(SceneObject.Find("UIRoot/Root/PatchWindow"));
        Assert.NotNull(SceneObject.Find("UIRoot/Root/UIEdge"));
        Assert.NotEqual(int.MinValue, Global.layerUI);
        Assert.Single(Directory.GetFiles(Path.Combine(_folder, "Logs"), "log-*.txt"));
    }

    [Fact]
    public void Headless_client_process_writes_its_run_log()
    {
        var run = ClientProcess.Run(new[] { "--headless", "--frames", "10" }, new Dictionary<string, string> { ["GAME_DATA_DIR"] = _folder });
        // No version server answers here: within its frames the boot may already wait at the network box.
        Assert.True(run.ExitCode is Client.ExitCodes.Success or Client.ExitCodes.BootStopped, $"client exited with {run.ExitCode}:\n{run.Output}\n{run.Errors}");
        string log = Assert.Single(Directory.GetFiles(Path.Combine(_folder, "Logs"), "log-*.txt"));
        using var fs = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        string text = new StreamReader(fs).ReadToEnd();
        Assert.Contains("Log:ZelkSdk Initialize complete", text);
        Assert.Contains("headless run ended after 10 frames", text);
    }
}
