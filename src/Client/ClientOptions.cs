using System.Globalization;
using Engine;
using FrameWork;

namespace Client;

/// <summary>The client's command line.</summary>
public sealed class ClientOptions
{
    public const int DefaultHeadlessFrames = 60;
    public const int DefaultScreenshotFrames = 5;

    public const int DefaultGameTimeoutSeconds = 120;

    public static readonly string Usage = UsageText + "\n" + ExitCodeText;

    private const string UsageText = """
        usage: Client [options]
          -h, --help             print this help and end
          --version              print the client's version and end
          --check                check the other options and end (status 0, or 2 with the fault)
          --headless             run without a window
          --frames N             end after N frames (headless: 60 by default; with --screenshot: 5)
          --screenshot FILE.png  save the last frame (window only)
          --until-game           run until the game has started, then N more frames (default 1), then end
          --timeout SECONDS      with --until-game: fail when the game has not started by then (default 120)
          --server URL           the version server to ask (an http or https address)
          --demo NAME            the sample game opens this demo screen once it has entered (letters, digits and '-');
                                 a name it does not know ends the run as a failure, its error line lists the known ones
          --data-dir DIR         the folder for saved data, the download cache and the logs (as GAME_DATA_DIR)
          --log-level LEVEL      the least severe engine log lines kept, on the console and in the log file:
                                 log (everything, the default), warning, error or exception
        environment:
          GAME_DATA_DIR          the data folder (default: ~/.local/share/ZelkGame)
          GAME_FONT              a font file with Chinese glyphs for the window
        exit status:
        """;

    private static string ExitCodeText =>
        string.Join("\n", ExitCodes.Described.Select(c => $"  {c.Code,-22} {c.Meaning}"));

    /// <summary>Print <see cref="Usage"/> and end (the rest of the command line is not read).</summary>
    public bool ShowHelp { get; private init; }

    /// <summary>Only check the command line, then end.</summary>
    public bool CheckOnly { get; private init; }

    /// <summary>Print the version and end.</summary>
    public bool ShowVersion { get; private init; }

    /// <summary>The data folder asked for on the command line (a full path), or null.</summary>
    public string? DataDirectory { get; private init; }

    /// <summary>The engine log's level filter asked for on the command line, or null.</summary>
    public LogType? LogLevel { get; private init; }

    public bool Headless { get; private init; }
    public int? Frames { get; private init; }
    public string? ScreenshotPath { get; private init; }

    /// <summary>Run until the boot has entered the game, then <see cref="Frames"/> more frames, then end.</summary>
    public bool UntilGame { get; private init; }

    public int TimeoutSeconds { get; private init; } = DefaultGameTimeoutSeconds;

    /// <summary>The version server's address, or null for the built-in one.</summary>
    public string? ServerUrl { get; private init; }

    /// <summary>The demo screen the game opens after it entered, or null.</summary>
    public string? DemoName { get; private init; }

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        bool headless = false;
        int? frames = null;
        string? screenshot = null;
        bool untilGame = false;
        int? timeout = null;
        string? server = null;
        string? demo = null;
        bool version = false;
        bool check = false;
        string? dataDir = null;
        LogType? logLevel = null;
        error = null;
        if (args.Any(a => a is "-h" or "--help")) return new ClientOptions { ShowHelp = true };
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--version":
                    version = true;
                    break;
                case "--check":
                    check = true;
                    break;
                case "--data-dir":
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    try
                    {
                        dataDir = Path.GetFullPath(args[++i]);
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    {
                        error = "--data-dir: " + e.Message;
                        return null;
                    }
                    break;
                case "--log-level":
                    if (i + 1 >= args.Count || !Log.TryParseLevel(args[i + 1], out var level))
                    {
                        error = "--log-level needs one of log, warning, error, exception";
                        return null;
                    }
                    logLevel = level;
                    i++;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a positive number";
                        return null;
                    }
                    frames = n;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    screenshot = args[++i];
                    break;
                case "--server":
                    if (i + 1 >= args.Count || !Uri.TryCreate(args[i + 1], UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--server needs an http or https address";
                        return null;
                    }
                    server = args[++i];
                    break;
                case "--demo":
                    if (i + 1 >= args.Count || !IsDemoName(args[i + 1]))
                    {
                        error = "--demo needs a name of letters, digits and '-'";
                        return null;
                    }
                    demo = args[++i];
                    break;
                case "--until-game":
                    untilGame = true;
                    break;
                case "--timeout":
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int t) || t <= 0)
                    {
                        error = "--timeout needs a positive number of seconds";
                        return null;
                    }
                    timeout = t;
                    break;
                default:
                    error = "unknown argument: " + args[i];
                    return null;
            }
        }
        if (headless && screenshot != null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }
        if (timeout != null && !untilGame)
        {
            error = "--timeout only applies to --until-game";
            return null;
        }
        return new ClientOptions
        {
            Headless = headless,
            Frames = frames,
            ScreenshotPath = screenshot,
            UntilGame = untilGame,
            TimeoutSeconds = timeout ?? DefaultGameTimeoutSeconds,
            ServerUrl = server,
            DemoName = demo,
            ShowVersion = version,
            CheckOnly = check,
            DataDirectory = dataDir,
            LogLevel = logLevel,
        };
    }

    private static bool IsDemoName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
