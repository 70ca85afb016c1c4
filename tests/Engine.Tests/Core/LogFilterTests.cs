/*
 * Checks which log lines get through the Enabled switch and the FilterLevel, both to listeners and
 * to the console, and how level names are parsed. The log settings are static, so the constructor
 * silences the console and Dispose puts the settings back after each case. LogCapture collects the
 * raised lines for comparison.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class LogFilterTests : IDisposable
{
    private readonly LogCapture _raised = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the constructor turns it off.
    /// </summary>
    private readonly bool _console = Log.ConsoleOutput;

    public LogFilterTests() => Log.ConsoleOutput = false;

    public void Dispose()
    {
        _raised.Dispose();
        Log.Enabled = true;
        Log.FilterLevel = LogType.Log;
        Log.ConsoleOutput = _console;
    }

    /// <summary>
    /// The order of these calls is the order of words in the expected strings.
    /// </summary>
    private static void EveryType()
    {
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        Log.Assert(false, "assert");
        Log.Exception(new InvalidOperationException("exception"));
    }

    /// <summary>
    /// Levels don't simply follow the order of calls: with the level at Assert, errors still pass,
    /// so Error and Assert let the same lines through.
    /// </summary>
    [Theory]
    [InlineData(true, LogType.Log, "info warning error assert exception")]
    [InlineData(true, LogType.Warning, "warning error assert exception")]
    [InlineData(true, LogType.Error, "error assert exception")]
    [InlineData(true, LogType.Assert, "error assert exception")]
    [InlineData(true, LogType.Exception, "exception")]
    [InlineData(false, LogType.Log, "")]
    public void The_switch_and_the_level_decide_which_lines_are_raised(bool enabled, LogType level, string expected)
    {
        Log.Enabled = enabled;
        Log.FilterLevel = level;
        EveryType();
        // A logged exception's text starts with its type name, which is cut so that one word is
        // left per line.
        Assert.Equal(expected, string.Join(" ", _raised.Lines.Select(l => l.Text.Replace("System.InvalidOperationException: ", ""))));
    }

    [Fact]
    public void A_filtered_line_reaches_the_console_neither()
    {
        var saved = Console.Error;
        var console = new StringWriter();
        Console.SetError(console);
        // Turned on after the redirect, so the lines land in the writer; Dispose restores it.
        Log.ConsoleOutput = true;
        try
        {
            Log.FilterLevel = LogType.Warning;
            Log.Info("quiet line");
            Log.Warning("loud line");
        }
        finally { Console.SetError(saved); }
        Assert.DoesNotContain("quiet line", console.ToString());
        Assert.Contains("loud line", console.ToString());
    }

    /// <summary>
    /// Case and surrounding spaces don't matter, but a number is refused, unlike with a plain enum
    /// parse. A failed parse leaves the level at Log.
    /// </summary>
    [Theory]
    [InlineData("warning", true, LogType.Warning)]
    [InlineData("Error", true, LogType.Error)]
    [InlineData(" log ", true, LogType.Log)]
    [InlineData("EXCEPTION", true, LogType.Exception)]
    [InlineData("2", false, LogType.Log)]
    [InlineData("verbose", false, LogType.Log)]
    [InlineData("", false, LogType.Log)]
    public void Levels_are_read_by_their_names(string text, bool ok, LogType level)
    {
        Assert.Equal(ok, Log.TryParseLevel(text, out var parsed));
        Assert.Equal(level, parsed);
    }
}
