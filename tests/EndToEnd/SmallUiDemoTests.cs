using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting;
using Engine.UI;
using FrameWork;
using Platform.CodeRuntime;

namespace EndToEnd.Tests;

/// <summary>
/// The "small-ui" demo screen of the sample game: opened headless from the sample content (its scene
/// graph and recorded quads), and in a window under Xvfb through the whole road (its screenshot).
/// </summary>
public sealed class SmallUiDemoTests : IDisposable
{
    // The demo template's own colours and layout (top-left grid of 3 columns, 80 px cells, 10 px spacing).
    private static readonly (int R, int G, int B) GridColour = (51, 153, 140);
    private static readonly (int R, int G, int B) CellColour = (242, 153, 51);
    private static readonly (int R, int G, int B) Background = (31, 36, 51);
    private static readonly (int R, int G, int B) TargetColour = (217, 51, 64);
    private static readonly (int R, int G, int B) FollowerColour = (242, 230, 51);
    private static readonly Color LampAfterStart = new(0.2f, 0.8f, 0.3f);
    private const string InviteCode = "邀请码 ZK-2046";
    private const int GridLeft = 60, GridTop = 110, GridHeight = 270, FollowOffset = 80;

    private readonly TempFolder _data = new("smallui-demo");

    public void Dispose() => _data.Dispose();

    /// <summary>Pumps the window manager each frame, as the root object does in the game.</summary>
    private sealed class Pump : Script
    {
        protected override void OnUpdate() => UIManager.instance.Update();
        protected override void OnLateUpdate() => UIManager.instance.LateUpdate();
    }

    /// <summary>
    /// Opens the demo as the game does, with the sample content served from its folder and the game
    /// module loaded through the code runtime (so a later boot in this process is handed the same module).
    /// </summary>
    private static IDisposable OpenDemo(HeadlessHost host)
    {
        Assert.True(UIManager.instance.Init().Result, "no UI root");
        var content = SampleContent.Serve();
        new SceneObject("Pump").AddComponent<Pump>();
        new SceneObject("Tasks").AddComponent<TaskEngine>();
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string samples = Path.GetDirectoryName(SampleContent.Folder())!;
        var game = CodeRuntime.LoadAssembly(File.ReadAllBytes(Path.Combine(samples, "Game", "bin", output.Parent!.Name, output.Name, "Game.dll")))!;
        var screen = Activator.CreateInstance(game.GetType("Game.Demos.SmallUi.SmallUiDemo", throwOnError: true)!)!;
        var open = (Task)screen.GetType().GetMethod("Open")!.Invoke(screen, new object[] { "small-ui" })!;
        Assert.True(host.RunUntil(() => open.IsCompleted, 600), "the demo never opened");
        open.GetAwaiter().GetResult();
        return content;
    }

    [Fact]
    public void Headless_the_grid_fits_its_rows_the_badge_follows_and_the_buttons_play_and_copy()
    {
        using var host = new HeadlessHost(1f / 60f, 1280, 720);
        EngineTestHooks.PersistentDataPath = _data;
        using var content = OpenDemo(host);
        host.Step(40);
        var window = UIManager.instance.Get("SmallUiDemo")!.transform!;

        var grid = window.Find("Grid")!.SceneObject;
        Assert.Equal(GridHeight, grid.GetComponent<GridLayoutSizeFilter>()!.sizeHeight);
        var gridColour = grid.GetComponent<Image>()!.Color;
        var gridQuad = host.Recorder.LastFrame.Single(c => c.Kind == "quad" && c.Color == gridColour);
        Assert.Equal(GridHeight, gridQuad.Corners.Max(p => p.Y) - gridQuad.Corners.Min(p => p.Y), 1);

        var target = window.Find("Target")!;
        var follower = window.Find("Follower")!;
        Assert.Equal(target.Position.X, follower.Position.X, 2);
        Assert.Equal(target.Position.Y + FollowOffset, follower.Position.Y, 2);
        var lamp = window.Find("Lamp")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(LampAfterStart, lamp.Color);

        var status = window.Find("Status")!.SceneObject.GetComponent<Text>()!;
        ClickCentre(host, window.Find("ClickButton")!);
        Assert.Equal("播放 1 次", status.Value);
        var played = window.Find("ClickButton")!.SceneObject.GetComponent<AudioSource>()!.PlayedClips.Single();
        // The content's click sound, with its samples for a device to play.
        Assert.Equal(("ui_click", 1323), (played.Name, played.Samples!.Length));
        ClickCentre(host, window.Find("CopyButton")!);
        Assert.Equal(InviteCode, Clipboard.Text);
        Assert.Equal("已复制：" + InviteCode, status.Value);
    }

    [SkippableFact]
    public void In_a_window_the_grid_ends_below_its_last_row_and_the_badge_rides_above_its_target()
    {
        using var display = VirtualDisplay.StartOrSkip(1280, 800);
        using var dist = new SampleDistribution();
        var (image, _) = WindowClient.Screenshot(display, dist.VersionUrl, _data, "small-ui", 20);

        // The seventh cell is the first of the third row; the grid's colour shows in its bottom spacing
        // and where an eighth cell would be, and the window's background right below the grid.
        AssertNear(CellColour, image[GridLeft + 40, GridTop + 220], "third row's first cell");
        AssertNear(GridColour, image[GridLeft + 130 + 90, GridTop + 220], "empty third cell of the last row");
        AssertNear(GridColour, image[GridLeft + 40, GridTop + GridHeight - 4], "grid below its last row");
        AssertNear(Background, image[GridLeft + 40, GridTop + GridHeight + 6], "background below the grid");

        var targetCentre = Centre(image, TargetColour);
        var followerCentre = Centre(image, FollowerColour);
        Assert.True(targetCentre != null && followerCentre != null, "target or follower missing");
        Assert.InRange(followerCentre!.Value.X - targetCentre!.Value.X, -2, 2);
        Assert.InRange(targetCentre.Value.Y - followerCentre.Value.Y, FollowOffset - 2, FollowOffset + 2);
    }

    [SkippableFact]
    public void In_a_window_the_click_button_plays_its_sound_on_the_audio_device_or_says_why_not()
    {
        using var dist = new SampleDistribution();
        // The window fills the display, so its pixels are the display's.
        using var display = VirtualDisplay.StartOrSkip(1280, 720);
        using var pointer = FakePointer.OpenOrSkip(display.Display, "click");
        var lines = new List<string>();
        using var client = ClientProcess.Start(new[] { "--until-game", "--frames", "1200", "--demo", "small-ui", "--server", dist.VersionUrl },
            WindowClient.Environment(display, _data));
        void Collect(object _, System.Diagnostics.DataReceivedEventArgs e) { if (e.Data != null) lock (lines) lines.Add(e.Data); }
        client.OutputDataReceived += Collect;
        client.ErrorDataReceived += Collect;
        client.BeginOutputReadLine();
        client.BeginErrorReadLine();
        string? Audio() { lock (lines) return lines.FirstOrDefault(l => l.Contains("audio: ui_click", StringComparison.Ordinal)); }
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bool entered = false;
            while (clock.Elapsed < TimeSpan.FromSeconds(90) && !client.HasExited && Audio() == null)
            {
                lock (lines) entered = lines.Any(l => l.Contains("game started after", StringComparison.Ordinal));
                if (entered)
                {
                    // The click button's centre: 150 px left of the middle, 92 px above the bottom.
                    pointer!.MoveTo(490, 720 - 92);
                    Thread.Sleep(50);
                    pointer.Click(heldMilliseconds: 30);
                }
                Thread.Sleep(300);
            }
            string? line = Audio();
            Assert.True(line != null, "no audio line after the click:\n" + string.Join("\n", lines));
            Assert.True(line!.Contains("audio: ui_click (0.06 s) plays on the audio device", StringComparison.Ordinal)
                || line.Contains("audio: ui_click and later plays are silent (the audio device could not be opened)", StringComparison.Ordinal), line);
        }
        finally
        {
            if (!client.HasExited) client.Kill(entireProcessTree: true);
            client.WaitForExit();
        }
    }

    private static void ClickCentre(HeadlessHost host, Transform button)
    {
        var centre = ((RectTransform)button).WorldRect.Center;
        host.Click(centre.X, centre.Y);
    }

    /// <summary>The centre of the pixels of one colour (image coordinates, y down), or null when there are none.</summary>
    private static (double X, double Y)? Centre(PngImage image, (int R, int G, int B) colour)
    {
        long sx = 0, sy = 0, n = 0;
        for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
        {
            if (!IsNear(image[x, y], colour, 10)) continue;
            sx += x;
            sy += y;
            n++;
        }
        return n == 0 ? null : (sx / (double)n, sy / (double)n);
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, string what) =>
        Assert.True(IsNear(actual, expected, 24), $"{what}: expected {expected}, got {actual}");

    private static bool IsNear((byte R, byte G, byte B, byte A) pixel, (int R, int G, int B) colour, int tolerance) =>
        Math.Abs(pixel.R - colour.R) <= tolerance && Math.Abs(pixel.G - colour.G) <= tolerance && Math.Abs(pixel.B - colour.B) <= tolerance;
}
