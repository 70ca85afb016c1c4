/*
 * Calls ClientOptions.Parse directly, without starting a client. The contract under test is that a
 * good line gives an options object, while a bad one gives null and a reason in the out parameter.
 * Some cases also compare the parser's limits with the Usage text, so that the help and the parser
 * change together.
 */
using Client;

namespace EndToEnd.Tests;

public sealed class ClientOptionsTests
{
    [Fact]
    public void Parses_the_headless_and_the_screenshot_forms()
    {
        // The reason is discarded, so a line refused by mistake shows up as a null reference on
        // the next use of the result.
        var headless = ClientOptions.Parse(new[] { "--headless", "--frames", "30" }, out _)!;
        Assert.True(headless.Headless);
        Assert.Equal(30, headless.Frames);
        Assert.Null(headless.ScreenshotPath);

        // The path holds a space to show that one argument stays one value.
        var shot = ClientOptions.Parse(new[] { "--screenshot", "a b.png", "--frames", "3" }, out _)!;
        Assert.False(shot.Headless);
        Assert.Equal(("a b.png", 3), (shot.ScreenshotPath, shot.Frames));
    }

    [Fact]
    public void Parses_the_road_to_the_game()
    {
        // --timeout is accepted here because --until-game is present; on its own it is refused, as
        // a row of the last test shows.
        var road = ClientOptions.Parse(new[] { "--until-game", "--timeout", "30", "--server", "http://127.0.0.1:5080/version/version.php" }, out _)!;
        Assert.True(road.UntilGame);
        Assert.Equal(30, road.TimeoutSeconds);
        Assert.Equal("http://127.0.0.1:5080/version/version.php", road.ServerUrl);
        // An empty command line is valid, and options that were not given stay null rather than
        // becoming empty strings.
        var plain = ClientOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.False(plain.UntilGame);
        Assert.Null(plain.ServerUrl);
        Assert.Null(plain.DemoName);
        Assert.Equal("effects-off", ClientOptions.Parse(new[] { "--until-game", "--demo", "effects-off" }, out _)!.DemoName);
    }

    [Fact]
    public void Parses_help_version_data_folder_and_log_level()
    {
        Assert.True(ClientOptions.Parse(new[] { "--frames", "x", "-h" }, out _)!.ShowHelp); // help wins over the rest
        Assert.True(ClientOptions.Parse(new[] { "--help" }, out _)!.ShowHelp);
        Assert.True(ClientOptions.Parse(new[] { "--version" }, out _)!.ShowVersion);
        // The capital in "Warning" shows that the level is not tied to the lower-case spelling of
        // the help. The relative folder is expected as a full path, resolved against the current
        // directory.
        var options = ClientOptions.Parse(new[] { "--data-dir", "rel/dir", "--log-level", "Warning" }, out _)!;
        Assert.Equal(Path.GetFullPath("rel/dir"), options.DataDirectory);
        Assert.Equal(Engine.LogType.Warning, options.LogLevel);
        Assert.Null(ClientOptions.Parse(Array.Empty<string>(), out _)!.LogLevel);
    }

    [Fact]
    public void Takes_the_log_levels_and_demo_names_the_help_lists_and_no_others()
    {
        Assert.Null(ClientOptions.Parse(new[] { "--log-level", "assert" }, out string? error));
        Assert.Equal("--log-level needs one of log, warning, error, exception", error);
        Assert.Contains("log (everything, the default), warning, error or exception", ClientOptions.Usage);

        // Tests the limit from both sides: 64 letters pass and 65 are refused.
        string longest = new('a', 64);
        Assert.Equal(longest, ClientOptions.Parse(new[] { "--demo", longest }, out _)!.DemoName);
        Assert.Null(ClientOptions.Parse(new[] { "--demo", longest + "a" }, out error));
        Assert.Equal("--demo needs a name of up to 64 letters, digits and '-'", error);
        Assert.Contains("(up to 64 letters, digits and '-')", ClientOptions.Usage);
    }

    /// <summary>
    /// The rows cover missing values, values out of range or of the wrong form, unknown options and
    /// options that clash or lack their partner. "3" is a row because .NET's enum parsing accepts
    /// digits, which the option must not.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", " ")]
    [InlineData("--log-level")]
    [InlineData("--log-level", "verbose")]
    [InlineData("--log-level", "3")]
    [InlineData("--server")]
    [InlineData("--server", "file:///etc/passwd")]
    [InlineData("--server", "127.0.0.1:5080")]
    [InlineData("--until-game", "--timeout", "0")]
    [InlineData("--timeout", "10")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--fullscreen")]
    [InlineData("--demo")]
    [InlineData("--demo", "")]
    [InlineData("--demo", "../grey")]
    [InlineData("--demo", "a b")]
    public void Refuses_bad_command_lines_with_a_reason(params string[] args)
    {
        // Only the presence of a reason is checked, so these messages can be reworded unless
        // another test pins them.
        Assert.Null(ClientOptions.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
