/*
 * Declares the command line's options once, for both reading and help. Parse finds an argument's
 * entry in Table by its spelling, takes the next argument as the value if the entry has one, and
 * calls Apply, which runs one of the Try readers below and stores the result through a setter.
 * Usage prints the same entries, so an option added to Table is both accepted and listed. Static
 * fields are initialized in textual order, and Table uses LevelNames and Help while it is built,
 * so both must stay above it.
 */
using System.Globalization;
using Engine;

namespace Client;

// The option table: Parse reads the command line through it and --help prints it.
public sealed partial class ClientOptions
{
    /// <summary>
    /// Shared by the help text, the refusal and the check in TryDemoName, so that all three give
    /// the same limit.
    /// </summary>
    private const int MaxDemoNameLength = 64;

    /// <summary>The log levels the command line takes, least severe first.</summary>
    private static readonly string[] LevelNames = ["log", "warning", "error", "exception"];

    /// <summary>
    /// A field of its own because Parse looks for these names among all arguments before it reads
    /// any option; "--frames x --help" therefore prints the help instead of refusing x.
    /// </summary>
    private static readonly ClientOption Help =
        ClientOption.Switch(["-h", "--help"], "print this help and end", o => o.ShowHelp = true);

    /// <summary>Every option, in the order the help lists them.</summary>
    internal static readonly IReadOnlyList<ClientOption> Table =
    [
        Help,
        ClientOption.Switch(["--version"], "print the client's version and end", o => o.ShowVersion = true),
        ClientOption.Switch(["--check"], $"check the other options and end (status {ExitCodes.Success}, or {ExitCodes.Usage} with the fault)", o => o.CheckOnly = true),
        ClientOption.Switch(["--headless"], "run without a window", o => o.Headless = true),
        ClientOption.Valued<int>("--frames", "N",
            $"end after N frames (headless: {DefaultHeadlessFrames} by default; with --screenshot: {DefaultScreenshotFrames})",
            "--frames needs a positive number", TryPositive, (o, n) => o.Frames = n),
        ClientOption.Valued<string>("--screenshot", "FILE.png", "save the last frame (window only)", "--screenshot needs a file name",
            TryFileName, (o, file) => o.ScreenshotPath = file),
        ClientOption.Switch(["--until-game"], $"run until the game has started, then N more frames (default {DefaultFramesAfterGame}), then end",
            o => o.UntilGame = true),
        ClientOption.Valued<int>("--timeout", "SECONDS",
            $"with --until-game: fail when the game has not started by then (default {DefaultGameTimeoutSeconds})",
            "--timeout needs a positive number of seconds", TryPositive, (o, seconds) => o._timeoutSeconds = seconds),
        ClientOption.Valued<string>("--server", "URL", "the version server to ask (an http or https address)", "--server needs an http or https address",
            TryWebAddress, (o, url) => o.ServerUrl = url),
        ClientOption.Valued<string>("--demo", "NAME",
            $"the sample game opens this demo screen once it has entered (up to {MaxDemoNameLength} letters, digits and '-');\n" +
            "a name it does not know ends the run as a failure, its error line lists the known ones",
            $"--demo needs a name of up to {MaxDemoNameLength} letters, digits and '-'", TryDemoName, (o, name) => o.DemoName = name),
        new(["--data-dir"], "DIR", "the folder for saved data, the download cache and the logs (as GAME_DATA_DIR)", "--data-dir needs a folder", ApplyDataDirectory),
        ClientOption.Valued<LogType>("--log-level", "LEVEL",
            "the least severe engine log lines kept, on the console and in the log file:\n" +
            $"{LevelNames[0]} (everything, the default), {string.Join(", ", LevelNames[1..^1])} or {LevelNames[^1]}",
            "--log-level needs one of " + string.Join(", ", LevelNames), TryLevel, (o, level) => o.LogLevel = level),
    ];

    /// <summary>The environment variables the client reads, for the help.</summary>
    private static readonly (string Name, string Meaning)[] EnvironmentVariables =
    [
        ("GAME_DATA_DIR", "the data folder (default: ~/.local/share/ZelkGame)"),
        ("GAME_FONT", "a font file with Chinese glyphs for the window"),
    ];

    /// <summary>The help: the option table, the environment and the exit statuses.</summary>
    public static string Usage =>
        string.Join("\n",
            Table.Select(o => HelpRow(o.Synopsis, o.Help))
                .Append("environment:").Concat(EnvironmentVariables.Select(e => HelpRow(e.Name, e.Meaning)))
                .Append("exit status:").Concat(ExitCodes.Described.Select(c => HelpRow(c.Code.ToString(CultureInfo.InvariantCulture), c.Meaning)))
                .Prepend("usage: Client [options]"));

    /// <summary>
    /// Wide enough for the longest left side, "--screenshot FILE.png" with 21 characters. A longer
    /// one is not cut but pushes its own text out of line.
    /// </summary>
    private const int HelpColumn = 22;

    /// <summary>
    /// The text starts after two spaces, the padded column and one more space, at 2 + 22 + 1 = 25;
    /// later lines are indented by the same HelpColumn + 3.
    /// </summary>
    private static string HelpRow(string left, string text) =>
        "  " + left.PadRight(HelpColumn) + " " + text.Replace("\n", "\n" + new string(' ', HelpColumn + 3));

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", "-5", " 5" and "1,000" are refused. A number
    /// too large for an int fails to parse, and zero fails the last test.
    /// </summary>
    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    /// <summary>
    /// Refuses only an empty or blank name; the extension and the folder are not looked at here.
    /// </summary>
    private static bool TryFileName(string text, out string file)
    {
        file = text;
        return !string.IsNullOrWhiteSpace(text);
    }

    private static bool TryWebAddress(string text, out string url)
    {
        url = text;
        // The scheme test is needed because other absolute addresses, such as ftp or file ones,
        // parse as well. The text is kept as typed, not in the form Uri would give it.
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    private static bool TryDemoName(string text, out string name)
    {
        name = text;
        // The lower bound matters, as All is true for an empty text. Only the form is checked:
        // "dialog-ui" passes and "dialog_ui" does not, while a well-formed but unknown name is
        // left for the game to refuse.
        return text.Length is > 0 and <= MaxDemoNameLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
    }

    private static bool TryLevel(string text, out LogType level)
    {
        // Needed because the && below skips TryParseLevel, and with it the out value, when the
        // name is not listed.
        level = LogType.Log;
        string trimmed = text.Trim();
        // The list is checked first so that only the names shown in the help get through, whatever
        // else TryParseLevel may take. Case and outer spaces do not matter: " Warning " passes.
        return LevelNames.Any(n => n.Equals(trimmed, StringComparison.OrdinalIgnoreCase)) && Log.TryParseLevel(trimmed, out level);
    }

    /// <summary>
    /// Not made with Valued, which can answer only with one fixed refusal; this one also reports
    /// why a path was rejected.
    /// </summary>
    private static string? ApplyDataDirectory(ClientOptions options, string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "--data-dir needs a folder";
        try
        {
            // A relative folder is resolved against the current directory at this moment. The
            // folder is neither created nor checked for existence.
            options.DataDirectory = Path.GetFullPath(folder);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "--data-dir: " + e.Message;
        }
    }
}
