using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>
/// The render demo screens of the sample game (and the dialog screens over the main window), each
/// run through the whole road in a real window on a private virtual display, read back from their
/// screenshots. Picture coordinates: top-left
/// origin, the test picture's blue half on top and its dot at (W/4, 3H/4).
/// </summary>
public sealed class RenderDemoScreenshotTests : IClassFixture<RenderDemoScreenshotTests.Road>, IDisposable
{
    private const int Width = 1280, Height = 720;

    // Points of the picture clear of the button, the dot and the edge; the button's centre; the dot's centre.
    private static readonly (int X, int Y)[] Scene = { (100, 100), (600, 200), (100, 650), (1100, 600) };
    private static readonly (int X, int Y) Button = (960, 180);
    private static readonly (int X, int Y) Dot = (320, 540);

    public sealed class Road : IDisposable
    {
        private readonly SharedVirtualDisplay _display = new(Width, Height + 80);
        private readonly Dictionary<string, (PngImage Image, string Output)> _runs = new();
        private SampleDistribution? _dist;
        private readonly TempFolder _data = new("render-demo");

        /// <summary>The demo's screenshot after <paramref name="frames"/> frames in the game (each taken once per run); no demo: the main window.</summary>
        public PngImage Shot(string? demo, int frames = 10) => Run(demo, frames).Image;

        /// <summary>The screenshot and the client's output of one run (each run once); skips the test without a virtual display.</summary>
        public (PngImage Image, string Output) Run(string? demo, int frames = 10)
        {
            var display = _display.GetOrSkip();
            string key = (demo ?? "main") + "@" + frames;
            lock (_runs)
            {
                if (_runs.TryGetValue(key, out var known)) return known;
                _dist ??= new SampleDistribution();
                var run = WindowClient.Screenshot(display, _dist.VersionUrl, _data, demo, frames);
                Assert.DoesNotContain("[Error]", run.Output);
                Assert.Equal((Width, Height), (run.Image.Width, run.Image.Height));
                return _runs[key] = run;
            }
        }

        public void Dispose()
        {
            _display.Dispose();
            _dist?.Dispose();
            _data.Dispose();
        }
    }

    private readonly Road _road;

    public RenderDemoScreenshotTests(Road road) => _road = road;

    public void Dispose() { }

    private PngImage Shot(string? demo, int frames = 10) => _road.Shot(demo, frames);

    [SkippableFact]
    public void Effects_off_shows_the_picture_the_right_way_up_with_the_red_button()
    {
        var off = Shot("effects-off");
        AssertNear((26, 76, 230), off[100, 100], "blue on top");
        AssertNear((242, 217, 26), off[100, 650], "yellow below");
        AssertNear((255, 255, 255), off[Dot.X, Dot.Y], "the dot a quarter in from the bottom-left");
        AssertNear((230, 26, 26), off[Button.X, Button.Y], "the red button");
    }

    [SkippableFact]
    public void Grey_takes_the_colour_out_of_the_scene_and_leaves_the_button_red()
    {
        var grey = Shot("grey");
        foreach (var (x, y) in Scene.Append(Dot))
        {
            var (r, g, b, _) = grey[x, y];
            Assert.True(Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 3, $"scene at ({x},{y}) still has colour: {(r, g, b)}");
        }
        Assert.NotEqual(grey[100, 100].R, grey[100, 650].R); // blue and yellow stay apart as two greys
        AssertNear((230, 26, 26), grey[Button.X, Button.Y], "the button");
    }

    [SkippableFact]
    public void Invert_is_the_inverse_of_effects_off_over_the_scene_and_not_over_the_button()
    {
        var off = Shot("effects-off");
        var inv = Shot("invert");
        foreach (var (x, y) in Scene.Append(Dot))
        {
            var o = off[x, y];
            AssertNear((255 - o.R, 255 - o.G, 255 - o.B), inv[x, y], $"inverted scene at ({x},{y})", tolerance: 3);
        }
        AssertNear(Rgb(off[Button.X, Button.Y]), inv[Button.X, Button.Y], "the button", tolerance: 3);
    }

    [SkippableFact]
    public void Radial_blurs_the_edge_and_keeps_the_dot_sharp()
    {
        var off = Shot("effects-off");
        var radial = Shot("radial");
        // Just above the edge, far from the blur's centre (the dot), yellow smears into the blue.
        int changed = 0;
        for (int x = 600; x < 1280; x += 40)
            if (Distance(off[x, 345], radial[x, 345]) > 60) changed++;
        Assert.True(changed >= 12, $"the edge is not blurred ({changed} of 17 points changed)");
        AssertNear((255, 255, 255), radial[Dot.X, Dot.Y], "the dot's centre");
        AssertNear(Rgb(off[Dot.X + 20, Dot.Y]), radial[Dot.X + 20, Dot.Y], "just beside the dot", tolerance: 12);
        foreach (var (x, y) in new[] { (100, 100), (100, 650) }) AssertNear(Rgb(off[x, y]), radial[x, y], $"away from the edge ({x},{y})", tolerance: 3);
        AssertNear((230, 26, 26), radial[Button.X, Button.Y], "the button");
    }

    [SkippableFact]
    public void Radial_smears_the_edge_into_an_even_ramp_without_bands_and_the_dot_stays_sharp()
    {
        var radial = Shot("radial");
        // Down vertical lines through the blue/yellow edge, near the centre's column and far from it.
        foreach (int x in new[] { 320, 700, 1000, 1240 })
        {
            int steepest = 0, at = 0;
            for (int y = 250; y < 470; y++)
            {
                int step = MaxChannelStep(radial[x, y], radial[x, y + 1]);
                if (step > steepest) (steepest, at) = (step, y);
            }
            Assert.True(steepest <= 6, $"a band at ({x},{at}): a step of {steepest} between neighbouring rows");
        }
        // The dot, at the blur's centre, keeps a rim a few pixels wide (the edge above ramps over some sixty).
        int rim = 0;
        for (int x = Dot.X - 30; x < Dot.X + 30; x++) rim = Math.Max(rim, MaxChannelStep(radial[x, Dot.Y], radial[x + 1, Dot.Y]));
        Assert.True(rim >= 30, $"the dot is blurred: its steepest step is {rim}");
    }

    private static int MaxChannelStep((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    [SkippableFact]
    public void Glass_shows_the_scene_blurred_under_the_mask_and_stays_still()
    {
        var glass = Shot("glass");
        var later = Shot("glass", frames: 20);
        // The dialog itself is drawn over the mask, untouched, once its open clip (a quarter second) is done.
        AssertNear((242, 242, 235), later[640, 220], "the dialog");
        // Left of the dialog the mask shows the picture, blue over yellow, darkened by the mask's tint.
        var top = glass[100, 100];
        var bottom = glass[100, 650];
        Assert.True(top.B > top.R + 30 && bottom.R > bottom.B + 30, $"blue over yellow expected, saw {Rgb(top)} over {Rgb(bottom)}");
        Assert.True(top.B < 150 && bottom.R < 150, "the mask does not tint the picture");
        // A gradient across the edge: the red channel climbs over many rows, not in one step.
        int steps = 0;
        for (int y = 330; y < 400; y++)
            if (glass[100, y + 1].R > glass[100, y].R) steps++;
        Assert.True(steps >= 10, $"the edge under the mask is not blurred ({steps} rising rows)");

        foreach (var (x, y) in new[] { (100, 100), (100, 350), (100, 365), (100, 650), (1180, 360), (640, 40) })
            AssertNear(Rgb(glass[x, y]), later[x, y], $"glass ten frames later at ({x},{y})", tolerance: 3);
    }

    // The sample mask template's colour.
    private static readonly Engine.Color SampleMask = new(0, 0, 0, 0.5f);

    [SkippableTheory]
    [InlineData("dialog")]
    [InlineData("dialog-ui")]
    public void Dialog_screens_show_the_main_window_beneath_the_mask_at_the_device_grade_and_hold_still(string demo)
    {
        var plain = Shot(null, frames: 20);
        var (at10, output) = Run(demo, 10);
        var at20 = Shot(demo, 20);
        var grade = System.Text.RegularExpressions.Regex.Match(output, @"SampleDialog: device grade (\d)");
        Assert.True(grade.Success, "the dialog did not open:\n" + output);
        // Above grade 0 both screens blur (live or snapshot); at grade 0 both are the plain tint.
        bool blurred = grade.Groups[1].Value != "0";
        AssertNear((242, 242, 235), at20[640, 220], "the dialog");
        ModalMaskChecks.MaskShowsTheWindowBeneath(plain, at10, SampleMask, blurred, $"{demo} at grade {grade.Groups[1].Value}");
        ModalMaskChecks.SameOutsideTheDialog(at10, at20, demo + " between frames 10 and 20");
    }

    private (PngImage Image, string Output) Run(string? demo, int frames) => _road.Run(demo, frames);

    private static (int R, int G, int B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    private static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, string where, int tolerance = 12) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{where}: expected about {expected}, saw {Rgb(actual)}");
}
