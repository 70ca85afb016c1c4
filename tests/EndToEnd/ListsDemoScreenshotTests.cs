using System.Numerics;
using Client.Launch;
using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting;

namespace EndToEnd.Tests;

/// <summary>
/// The "lists" demo screen after the whole road: the stepped list scrolled to item 100 and the
/// seven-cell grid, read back from the client's screenshot in a real window, and from the recorded
/// commands on the headless host.
/// </summary>
public sealed class ListsDemoScreenshotTests : IDisposable
{
    private const int TopItem = 100;

    // The demo's row colours by index modulo 3, and its panels' background.
    private static readonly (int R, int G, int B)[] RowColours = { (219, 84, 84), (84, 184, 97), (84, 120, 219) };
    private static readonly (int R, int G, int B) PanelBackground = (56, 56, 64);

    private readonly SampleDistribution _dist = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "lists-data-" + Guid.NewGuid().ToString("N"));

    public ListsDemoScreenshotTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        _dist.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void List_rows_follow_the_item_at_the_top_and_the_grid_third_row_holds_one_cell()
    {
        string? server = VirtualDisplay.FindServer();
        Skip.If(server == null, "Xvfb is not installed (apt-get install xvfb); the window test needs a virtual display");
        using var display = VirtualDisplay.Start(server!, 1280, 800);
        string png = Path.Combine(_data, "lists.png");
        var run = ClientProcess.Run(new[] { "--until-game", "--frames", "60", "--demo", "lists", "--screenshot", png, "--server", _dist.VersionUrl },
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["GAME_DATA_DIR"] = _data });
        Assert.True(run.ExitCode == 0, $"client exited with {run.ExitCode}:\n{run.Output}\n{run.Errors}");
        Assert.Contains("demo: opening lists", run.Output + run.Errors);
        var image = PngImage.Load(png);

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

    [Fact]
    public void Headless_rows_draw_the_labels_and_colours_of_the_items_from_the_top_one_on()
    {
        App.PersistentDataPath = _data;
        using var host = new HeadlessHost();
        LaunchScene.Build();
        LaunchSetup.Build(_dist.VersionUrl);
        App.LaunchOptions = new Dictionary<string, string> { ["demo"] = "lists" };
        Assert.True(host.RunUntil(() => GameStartWatch.GameHasStarted, 60_000, 1), "the game did not start");
        Assert.True(host.RunUntil(() => Labels(host).Contains($"Item {TopItem}"), 600), "the list never showed its top item");
        host.Step();

        var frame = host.Recorder.LastFrame;
        var rows = frame.Where(c => c.Kind == "text" && c.Text!.StartsWith("Item ") && c.Corners[0].X < 640).ToList();
        Assert.Equal(Enumerable.Range(TopItem, 10).Select(i => $"Item {i}"), rows.OrderByDescending(r => r.Corners[0].Y).Select(r => r.Text));
        foreach (var label in rows)
        {
            int item = int.Parse(label.Text!["Item ".Length..]);
            var quad = frame.Last(c => c.Kind == "quad" && Contains(c.Corners, label.Corners[0]) && frame.IndexOf(c) < frame.IndexOf(label));
            Assert.Equal(RowColours[item % 3], ToBytes(quad.Color));
        }

        var cells = frame.Where(c => c.Kind == "text" && c.Text!.StartsWith("Item ") && c.Corners[0].X >= 640).Select(c => c.Text).ToList();
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"Item {i}"), cells.OrderBy(t => int.Parse(t!["Item ".Length..])));
    }

    private static HashSet<string> Labels(HeadlessHost host) =>
        host.Recorder.LastFrame.Where(c => c.Kind == "text").Select(c => c.Text!).ToHashSet();

    private static bool Contains(Vector2[] corners, Vector2 p) =>
        corners.Length == 4 && p.X >= corners.Min(c => c.X) && p.X <= corners.Max(c => c.X) && p.Y >= corners.Min(c => c.Y) && p.Y <= corners.Max(c => c.Y);

    private static (int R, int G, int B) ToBytes(Color c)
    {
        var b = c.ToBytes();
        return (b.R, b.G, b.B);
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) pixel, string where, int tolerance = 20) =>
        Assert.True(Math.Abs(pixel.R - expected.R) <= tolerance && Math.Abs(pixel.G - expected.G) <= tolerance && Math.Abs(pixel.B - expected.B) <= tolerance,
            $"{where}: expected {expected}, found {pixel}");
}
