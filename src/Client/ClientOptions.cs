using System.Globalization;

namespace Client;

/// <summary>The client's command line.</summary>
public sealed class ClientOptions
{
    public const int DefaultHeadlessFrames = 60;
    public const int DefaultScreenshotFrames = 5;

    public const int DefaultGameTimeoutSeconds = 120;

    public const string Usage = "usage: Client [--headless] [--frames N] [--screenshot FILE.png] [--until-game [--timeout SECONDS]] [--server URL] [--demo NAME]\n"
        + "  --until-game: run until the game has started, then N more frames (default 1), then end; "
        + "fails after the time-out (default 120 s)\n"
        + "  --server: the version server to ask (an http or https address)\n"
        + "  --demo: the sample game opens this demo screen once it has entered (letters, digits and '-')";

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
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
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
        };
    }

    private static bool IsDemoName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
