using Client.Launch;
using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting.Window;
using FrameWork;

namespace WindowRoad.Tests;

/// <summary>
/// The real road in a window: boot against the development server, then a click on the main
/// window's button opens the sample dialog behind its modal mask, and a click on its close button
/// closes it again.
/// </summary>
public sealed class SampleDialogRoadTests : IDisposable
{
    private const int Width = 1280, Height = 720;

    // Window points (top-left origin) of the sample templates at 1280 x 720.
    private static readonly (int X, int Y) OpenButton = (640, 360);
    private static readonly (int X, int Y) CloseButton = (640, 500);
    private static readonly (int X, int Y)[] OutsideDialog = { (60, 360), (1220, 360), (640, 140), (640, 620) };

    private readonly SampleDistribution _dist = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dialog-road-" + Guid.NewGuid().ToString("N"));

    public SampleDialogRoadTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        _dist.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_click_opens_the_dialog_over_the_tinted_main_window_and_its_close_button_closes_it()
    {
        using var display = VirtualDisplay.StartOrSkip(Width, Height);
        using var pointer = FakePointer.OpenOrSkip(display.Display, "click");
        using var _ = ProcessDisplay.Use(display.Display);

        string before = Path.Combine(_data, "main.png"), open = Path.Combine(_data, "dialog.png"), after = Path.Combine(_data, "closed.png");
        using (var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Resizable = false, Title = "dialog road" }))
        {
            EngineTestHooks.PersistentDataPath = _data;
            LaunchScene.Build();
            LaunchSetup.Build(_dist.VersionUrl);
            Assert.True(host.RunUntil(() => GameStartWatch.GameHasStarted, 3_000), "the game did not start");
            Assert.True(host.RunUntil(() => UIManager.instance.Get("SampleMainWindow")?.activeSelf == true, 600), "no main window");
            Capture(host, before, settle: 20);

            Click(host, pointer!, OpenButton);
            Assert.True(host.RunUntil(() => UIManager.instance.Get("SampleDialog")?.activeSelf == true, 600), "the click did not open the dialog");
            Capture(host, open, settle: 40);
            Assert.True(UIManager.instance.globalMask?.activeSelf ?? false, "the global mask is not showing");

            Click(host, pointer!, CloseButton);
            Assert.True(host.RunUntil(() => UIManager.instance.Get("SampleDialog")?.activeSelf != true, 600), "the close button did not close the dialog");
            Capture(host, after, settle: 40);
            Assert.False(UIManager.instance.globalMask!.activeSelf, "the mask stayed after the dialog closed");
        }

        var plain = PngImage.Load(before);
        var masked = PngImage.Load(open);
        var closed = PngImage.Load(after);
        AssertNear((242, 242, 235), masked[640, 220], "the dialog");
        foreach (var (x, y) in OutsideDialog)
        {
            var bare = plain[x, y];
            var tinted = masked[x, y];
            Assert.True(tinted.R + tinted.G + tinted.B < (bare.R + bare.G + bare.B) / 2, $"({x},{y}) is not tinted: {tinted} over {bare}");
            AssertNear((bare.R, bare.G, bare.B), closed[x, y], $"main window again at ({x},{y})");
        }
    }

    /// <summary>Clicks from another thread while the window keeps polling, as a user's hand would.</summary>
    private static void Click(WindowHost host, FakePointer pointer, (int X, int Y) at)
    {
        var hand = new Thread(() =>
        {
            pointer.MoveTo(at.X, at.Y);
            Thread.Sleep(100);
            // Held over several frames, so press and release land in different polls however long a frame takes.
            pointer.Click(heldMilliseconds: 400);
        });
        hand.Start();
        while (hand.IsAlive) host.Step();
        host.Step(3);
    }

    private static void Capture(WindowHost host, string path, int settle)
    {
        host.Step(settle);
        host.RaylibDevice.CaptureNextFrame(path);
        host.Step();
        Assert.True(File.Exists(path), "no screenshot written to " + path);
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, string where, int tolerance = 12) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{where}: expected about {expected}, saw {actual}");
}
