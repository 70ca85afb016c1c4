/*
 * Checks the text, number, colour and platform helpers of Utils by plain input and output. The
 * pure functions run without an engine, while the colour and clipboard tests open an EngineRun and
 * count logged exceptions through LogCapture.
 */
using Platform.Android;
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.Util;

public class UtilsTextTests
{
    /// <summary>
    /// The first input holds two backslashes before each n, and that whole sequence becomes one
    /// line feed. A single backslash with n is left alone, and null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("a\\\\nb\\\\nc", "a\nb\nc")]
    [InlineData("single \\n stays", "single \\n stays")]
    [InlineData(null, "")]
    [InlineData("", "")]
    public void Format_string_turns_escaped_breaks_into_line_feeds(string? text, string expected) =>
        Assert.Equal(expected, Utils.GetFormatString(text));

    /// <summary>
    /// int.MinValue has a single bit set, so the usual n &amp; (n - 1) test alone would accept it;
    /// zero would pass that test as well.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-8, false)]
    [InlineData(6, false)]
    [InlineData(1, true)]
    [InlineData(1024, true)]
    [InlineData(int.MinValue, false)]
    public void Power_of_two(int n, bool expected) => Assert.Equal(expected, Utils.IsPowerOfTwo(n));

    /// <summary>
    /// Samples the two ends, where the result must not depend on the draw. Values between them give
    /// random results that no assert could pin down.
    /// </summary>
    [Fact]
    public void Chance_bounds()
    {
        Assert.True(Enumerable.Range(0, 200).All(_ => Utils.GetChance(9999)));
        Assert.DoesNotContain(true, Enumerable.Range(0, 200).Select(_ => Utils.GetChance(-1)));
    }

    [Fact]
    public void Parse_color()
    {
        using var run = new EngineRun();
        using var log = new LogCapture();
        Assert.True(Utils.ParseColor("FF000080", out var c));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), c);
        // Seven digits are refused as a whole, and the out value becomes white instead of keeping
        // the red from the call before.
        Assert.False(Utils.ParseColor("FF00008", out c));
        Assert.Equal(new Color(1, 1, 1, 1), c);
        // Pairs are read from the left until one fails: ff and 80 are kept, while blue and alpha
        // stay at 1 although the last pair, 00, is valid.
        Assert.False(Utils.ParseColor("ff80zz00", out c));
        Assert.Equal(new Color(1, 128 / 255f, 1, 1), c);
        // Just one of the two failed parses logs an exception.
        Assert.Single(log.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void Bytes_list_clipboard_and_package_name()
    {
        using var run = new EngineRun();
        using var log = new LogCapture();
        Assert.Equal(new byte[] { 0xE4, 0xB8, 0xAD }, Utils.GetBytes("中"));
        Assert.Empty(Utils.ListCtr());
        Utils.CopyToClipboard("复制");
        Assert.Equal("复制", Clipboard.Text);
        Utils.CopyToClipboard(null);
        Assert.Equal(string.Empty, Clipboard.Text);
        Assert.Equal(App.Identifier, Utils.GetPackageName());
        // Checked before the activity is taken away, so the single exception counted at the end
        // can only come from the second package name call.
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Exception);
        DesktopAndroid.Configure(new DesktopSdkSettings { HasActivity = false });
        Assert.Equal(string.Empty, Utils.GetPackageName());
        Assert.Single(log.Lines, l => l.Type == LogType.Exception);
    }
}
