using System.Runtime.CompilerServices;
using Client.Launch;
using Engine;
using Engine.Hosting;
using Engine.Hosting.Window;
using FrameWork;
using Patch.Config;

namespace Client;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Client --help lists the options");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(ClientOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(VersionText);
            return 0;
        }
        if (!ApplyEnvironmentOptions(options)) return 2;
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    public static string VersionText =>
        $"{App.ProductName} client {App.Version} (client version {PatchConfig.MainVersion}.{PatchConfig.PatchVersion}, {App.Platform})";

    /// <summary>The data folder and the log level, before anything reads or logs; false when the folder cannot be made.</summary>
    private static bool ApplyEnvironmentOptions(ClientOptions options)
    {
        if (options.DataDirectory != null)
        {
            try
            {
                Directory.CreateDirectory(options.DataDirectory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--data-dir: cannot use {options.DataDirectory}: {e.Message}");
                return false;
            }
            App.UseDataFolder(options.DataDirectory);
        }
        if (options.LogLevel is { } level)
        {
            // The game logger applies its own defaults to the engine log on its first use; the
            // command line's level goes on top of them.
            RuntimeHelpers.RunClassConstructor(typeof(GameLogger).TypeHandle);
            Log.FilterLevel = level;
        }
        return true;
    }

    private static int RunHeadless(ClientOptions options)
    {
        using var host = new HeadlessHost();
        ApplyLaunchOptions(options);
        var screen = LaunchScene.Build();
        LaunchSetup.Build(options.ServerUrl);
        if (options.UntilGame)
        {
            var watch = AddWatch(options);
            // Real waits (network, workers) lie on this road: a frame sleeps a millisecond.
            host.RunUntil(() => watch.Started || watch.TimedOut, int.MaxValue, 1);
            return watch.Started ? 0 : 1;
        }
        host.Step(options.Frames ?? ClientOptions.DefaultHeadlessFrames);
        Log.Info($"headless run ended after {Time.FrameCount} frames: {screen.Message}");
        return 0;
    }

    // The game modules read these once they have entered.
    private static void ApplyLaunchOptions(ClientOptions options)
    {
        var launch = new Dictionary<string, string>();
        if (options.DemoName != null) launch["demo"] = options.DemoName;
        App.LaunchOptions = launch;
    }

    private static GameStartWatch AddWatch(ClientOptions options)
    {
        var watch = new SceneObject("GameStartWatch").AddComponent<GameStartWatch>();
        EngineObject.KeepAcrossLoads(watch.SceneObject);
        watch.FramesAfterStart = options.Frames ?? 1;
        watch.TimeoutSeconds = options.TimeoutSeconds;
        return watch;
    }

    // Kept apart so that a headless run never loads the window code.
    private static int RunWindow(ClientOptions options)
    {
        try
        {
            using var host = new WindowHost(new WindowHostOptions
            {
                MaxFrames = options.UntilGame ? 0 : options.Frames ?? (options.ScreenshotPath != null ? ClientOptions.DefaultScreenshotFrames : 0),
                ScreenshotPath = options.ScreenshotPath,
            });
            ApplyLaunchOptions(options);
            LaunchScene.Build();
            LaunchSetup.Build(options.ServerUrl);
            if (!options.UntilGame) return host.Run() ? 0 : 1;
            var watch = AddWatch(options);
            if (options.ScreenshotPath != null) watch.CaptureLastFrame = () => host.RaylibDevice.CaptureNextFrame(options.ScreenshotPath);
            bool saved = host.Run();
            return watch.Started && saved ? 0 : 1;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
    }
}
