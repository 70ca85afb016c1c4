using System.Runtime.CompilerServices;
using Client.Launch;
using Engine;
using Engine.Hosting;
using Engine.Hosting.Window;
using FrameWork;
using Patch.Config;
using Platform.CrashReport;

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
            return ExitCodes.Usage;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(ClientOptions.Usage);
            return ExitCodes.Success;
        }
        if (options.CheckOnly) return ExitCodes.Success;
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(VersionText);
            return ExitCodes.Success;
        }
        if (!ApplyEnvironmentOptions(options)) return ExitCodes.Usage;
        // Before anything reads or writes the folder: two clients on one cache break each other's downloads.
        using var folderLock = DataFolderLock.Acquire(App.PersistentDataPath, DataFolderLock.DefaultWait, out string? refusal);
        if (refusal != null)
        {
            Console.Error.WriteLine(refusal);
            return ExitCodes.DataFolderInUse;
        }
        AnnounceCrashReports();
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
        RunOutcome outcome;
        using (var host = new HeadlessHost())
        {
            ApplyLaunchOptions(options);
            var screen = LaunchScene.Build();
            LaunchSetup.Build(options.ServerUrl);
            if (options.UntilGame)
            {
                var watch = AddWatch(options);
                // Real waits (network, workers) lie on this road: a frame sleeps a millisecond.
                host.RunUntil(() => watch.Outcome != null, int.MaxValue, 1);
                outcome = watch.Outcome!;
            }
            else
            {
                host.Step(options.Frames ?? ClientOptions.DefaultHeadlessFrames);
                Log.Info($"headless run ended after {Time.FrameCount} frames: {screen.Message}");
                outcome = RunOutcome.AtEnd(ok: true);
            }
        }
        return Report(outcome);
    }

    /// <summary>The exit status; a failure's reason is the run's last line, after the shutdown's own.</summary>
    private static int Report(RunOutcome outcome)
    {
        if (outcome.Message != null) Console.Error.WriteLine("Client: " + outcome.Message);
        return outcome.Code;
    }

    /// <summary>Each crash report's path goes to the console as it is written.</summary>
    private static void AnnounceCrashReports() =>
        CrashReportAgent.ReportWritten += path => Console.Error.WriteLine("Client: crash report written: " + path);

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
        watch.FramesAfterStart = options.Frames ?? ClientOptions.DefaultFramesAfterGame;
        watch.TimeoutSeconds = options.TimeoutSeconds;
        return watch;
    }

    // Kept apart so that a headless run never loads the window code.
    private static int RunWindow(ClientOptions options)
    {
        RunOutcome outcome;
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
            if (!options.UntilGame)
            {
                outcome = RunOutcome.AtEnd(host.Run());
            }
            else
            {
                var watch = AddWatch(options);
                if (options.ScreenshotPath != null) watch.CaptureLastFrame = () => host.RaylibDevice.CaptureNextFrame(options.ScreenshotPath);
                bool saved = host.Run();
                outcome = watch.Outcome ?? new RunOutcome(ExitCodes.Failed, "the window closed before the game started");
                if (outcome.Code == ExitCodes.Success && !saved) outcome = new RunOutcome(ExitCodes.Failed, "the screenshot was not saved");
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return ExitCodes.Failed;
        }
        return Report(outcome);
    }
}
