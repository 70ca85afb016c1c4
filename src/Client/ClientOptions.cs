using Engine;

namespace Client;

/// <summary>The client's command line, read through the option table (<see cref="Table"/>).</summary>
public sealed partial class ClientOptions
{
    /// <summary>
    /// Parse does not apply this or the screenshot default; Frames stays null when --frames is
    /// absent, so the caller can pick the default for its mode.
    /// </summary>
    public const int DefaultHeadlessFrames = 60;
    public const int DefaultScreenshotFrames = 5;

    /// <summary>With <see cref="UntilGame"/>: the frames run after the game started when <c>--frames</c> is not given.</summary>
    public const int DefaultFramesAfterGame = 1;

    public const int DefaultGameTimeoutSeconds = 120;

    private int? _timeoutSeconds;

    /// <summary>Print <see cref="Usage"/> and end (the rest of the command line is not read).</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Only check the command line, then end.</summary>
    public bool CheckOnly { get; private set; }

    /// <summary>Print the version and end.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>The data folder asked for on the command line (a full path), or null.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>The engine log's level filter asked for on the command line, or null.</summary>
    public LogType? LogLevel { get; private set; }

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>Run until the boot has entered the game, then <see cref="Frames"/> more frames, then end.</summary>
    public bool UntilGame { get; private set; }

    public int TimeoutSeconds => _timeoutSeconds ?? DefaultGameTimeoutSeconds;

    /// <summary>The version server's address, or null for the built-in one.</summary>
    public string? ServerUrl { get; private set; }

    /// <summary>The demo screen the game opens after it entered, or null.</summary>
    public string? DemoName { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        if (args.Any(Help.Names.Contains)) return new ClientOptions { ShowHelp = true };
        var options = new ClientOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var option = Find(args[i]);
            if (option == null)
            {
                error = "unknown argument: " + args[i];
                return null;
            }
            string value = "";
            if (option.Argument != null)
            {
                if (i + 1 >= args.Count)
                {
                    error = option.Refusal;
                    return null;
                }
                value = args[++i];
            }
            error = option.Apply(options, value);
            if (error != null) return null;
        }
        error = options.CombinationError();
        return error == null ? options : null;
    }

    private static ClientOption? Find(string name) => Table.FirstOrDefault(o => o.Names.Contains(name));

    /// <summary>Options that each read well alone but not together.</summary>
    private string? CombinationError()
    {
        if (Headless && ScreenshotPath != null) return "--screenshot needs a window; it cannot be used with --headless";
        if (_timeoutSeconds != null && !UntilGame) return "--timeout only applies to --until-game";
        return null;
    }
}
