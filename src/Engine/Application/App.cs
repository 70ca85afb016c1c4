using System.Diagnostics;

namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, WebGLPlayer }

/// <summary>Application paths and settings.</summary>
public static class App
{
    private static string? _launcherDataFolder;

    /// <summary>
    /// Per-user writable folder: the launcher's choice (<see cref="UseDataFolder"/>), else GAME_DATA_DIR,
    /// else a folder named after the product under the user's local application data.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            string path = EngineTestHooks.PersistentDataPath ?? _launcherDataFolder ?? Environment.GetEnvironmentVariable("GAME_DATA_DIR")
                ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), ProductName);
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The launcher's data folder (a command-line choice); it stays for the life of the process.</summary>
    public static void UseDataFolder(string path) => _launcherDataFolder = path;

    /// <summary>The client's shipped content (read only).</summary>
    public static string StreamingAssetsPath => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The folder of the client's own data (next to the executable).</summary>
    public static string DataPath => AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);

    public static string ProductName { get; set; } = "ZelkGame";
    public static string Identifier { get; set; } = "com.qorvel.zelkgame";
    public static string Version { get; set; } = "1.0.0";

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool IsEditor => false;

    public static bool IsPlaying { get; internal set; }

    public static int TargetFrameRate { get; set; } = -1;

    public static bool RunInBackground { get; set; } = true;

    public static bool IsQuitting { get; internal set; }

    /// <summary>Asks the host to end after the current frame (quit hooks run first).</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        QuitRequested = true;
    }

    internal static bool QuitRequested { get; set; }

    /// <summary>Opens an absolute http(s) address in the user's browser. Anything else is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("OpenUrl refused: not an absolute http(s) address: " + url);
            return false;
        }
        return (EngineTestHooks.UrlOpener ?? DefaultOpenUrl)(uri.AbsoluteUri);
    }

    private static bool DefaultOpenUrl(string url)
    {
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Log.Error("OpenUrl failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Starts this executable again with the same arguments, then ends the process.</summary>
    public static void Relaunch() => (EngineTestHooks.Relauncher ?? DefaultRelaunch)();

    private static void DefaultRelaunch()
    {
        string? exe = Environment.ProcessPath;
        if (exe == null)
        {
            Log.Error("relaunch failed: unknown executable");
            return;
        }
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        var args = Environment.GetCommandLineArgs();
        bool isHost = Path.GetFileNameWithoutExtension(exe) == "dotnet";
        for (int i = isHost ? 0 : 1; i < args.Length; i++) psi.ArgumentList.Add(args[i]);
        Process.Start(psi)?.Dispose();
        Environment.Exit(0);
    }

    /// <summary>
    /// Named options the launcher hands to the game modules (for example "demo"); empty by default and
    /// cleared with each engine run, so set them after the host is created.
    /// </summary>
    public static IReadOnlyDictionary<string, string> LaunchOptions { get; set; } = new Dictionary<string, string>();

    /// <summary>
    /// Why the game refused one of <see cref="LaunchOptions"/> (the first refusal of the run), or null.
    /// The launcher reads it to end the run as a failure.
    /// </summary>
    public static string? LaunchOptionRefusal { get; private set; }

    /// <summary>The game could not honour a launch option (for example a demo screen it does not know).</summary>
    public static void RefuseLaunchOption(string key, string reason) => LaunchOptionRefusal ??= $"--{key}: {reason}";

    internal static void Reset()
    {
        LaunchOptions = new Dictionary<string, string>();
        LaunchOptionRefusal = null;
        IsPlaying = false;
        IsQuitting = false;
        QuitRequested = false;
        TargetFrameRate = -1;
        RunInBackground = true;
    }
}
