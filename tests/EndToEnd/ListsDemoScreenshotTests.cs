using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>
/// The "lists" demo screen in a real window after the whole road: the stepped list scrolled to
/// item 100 and the seven-cell grid, read back from the client's screenshot.
/// </summary>
public sealed class ListsDemoScreenshotTests : IDisposable
{
    private const int TopItem = 100;

    // The demo's row colours by index modulo 3, and its panels' background.
    private static readonly (int R, int G, int B)[] RowColours = { (219, 84, 84), (84, 184, 97), (84, 120, 219) };
    private static readonly (int R, int G, int B) PanelBackground = (56, 56, 64);

    private readonly SampleDistribution _dist = new();
    private readonly TempFolder _data = new("lists-data");

    public void Dispose()
    {
        _dist.Dispose();
        _data.Dispose();
    }

    [SkippableFact]
    public void List_rows_follow_the_item_at_the_top_and_the_grid_third_row_holds_one_cell()
    {
        using var display = VirtualDisplay.StartOrSkip(1280, 800);
        var (image, output) = WindowClient.Screenshot(display, _dist.VersionUrl, _data, "lists", 60);
        Assert.Contains("demo: opening lists", output);

        // The list spans x 80..500 from y 130 down, in rows of 50: the rows show the items from the
        // top one on, whatever holders the scroll recycled for them.
        for (int row = 0; row < 3; row++)
            AssertNear(RowColours[(TopItem + row) % 3], image[450, 155 + 50 * row], $"list row {row}");

        // The grid spans x 810..1200 from y 130 down: rows of 100 with 10 between, cells of 120
        // with 15 between. Its third row holds item 6 only.
        AssertNear(RowColours[4 % 3], image[1005, 290], "grid cell 4");
        AssertNear(RowColours[6 % 3], image[870, 400], "grid cell 6");
        AssertNear(PanelBackground, image[1005, 400], "grid past the last cell");
        AssertNear(PanelBackground, image[1140, 400], "grid past the last cell");
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) pixel, string where, int tolerance = 20) =>
        Assert.True(Math.Abs(pixel.R - expected.R) <= tolerance && Math.Abs(pixel.G - expected.G) <= tolerance && Math.Abs(pixel.B - expected.B) <= tolerance,
            $"{where}: expected {expected}, found {pixel}");
}
