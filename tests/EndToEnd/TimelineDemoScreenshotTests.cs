using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>
/// The sample game's timeline screen through the whole road in a real window on a private virtual
/// display. The screen steps its timeline by 1/30 s a frame and draws the timeline time as a bar
/// (1200 pixels for 6 s from x = 40, 24 pixels above the bottom), so each picture says its own time;
/// the hero, the fader and the effect are then checked against what the timeline gives at that
/// time. Rows of the picture count from the top (1280x720).
/// </summary>
public sealed class TimelineDemoScreenshotTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const int BarX = 40, BarRow = Height - 24, BarLength = 1200;
    private const double Duration = 6;
    private const int HeroRow = Height - 400;
    private const double HeroStartX = 160, HeroEndX = 1120, HeroSeconds = 5;
    private const double EffectStart = 0.5, EffectClose = 2.5;
    private const double FadeStart = 4, FadeSeconds = 2;

    private static readonly (int R, int G, int B) Bar = (51, 230, 77);
    private static readonly (int R, int G, int B) Stage = (140, 153, 178);
    private static readonly (int R, int G, int B) Hero = (38, 89, 242);
    private static readonly (int R, int G, int B) Effect = (255, 140, 26);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "timeline-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(60)]    // about 2 s: the hero under way, the effect on it, no fade yet
    [InlineData(160)]   // past the pause: the effect closed, the fade under way
    public void Timeline_screen_moves_the_hero_along_its_curve_shows_the_effect_until_its_close_and_fades(int frames)
    {
        using var display = VirtualDisplay.StartOrSkip(Width, Height + 80);
        using var dist = new SampleDistribution();
        Directory.CreateDirectory(_data);
        string png = Path.Combine(_data, "timeline.png");
        var run = ClientProcess.Run(new[] { "--until-game", "--frames", frames.ToString(), "--demo", "timeline", "--screenshot", png, "--server", dist.VersionUrl },
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["GAME_DATA_DIR"] = _data });
        Assert.True(run.ExitCode == 0, $"timeline demo exited with {run.ExitCode}:\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("[Error]", run.Output + run.Errors);
        var image = PngImage.Load(png);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // The bar at the bottom (a flipped picture has none there) gives the timeline time.
        int length = 0;
        while (BarX + length < Width && Near(Bar, image[BarX + length, BarRow], 30)) length++;
        Assert.True(length > 0, $"no time bar at row {BarRow}: {image[BarX, BarRow]}");
        double time = length * Duration / BarLength;
        Assert.InRange(time, 0.6, Duration);

        double fade = Math.Clamp((time - FadeStart) / FadeSeconds, 0, 1);
        AssertNear(Dim(Stage, fade), image[640, Height - 200], $"the stage at {time:F2} s, darkened by the fader's weight {fade:F2}", 8);

        double u = Math.Min(time / HeroSeconds, 1);
        double expectedX = HeroStartX + (HeroEndX - HeroStartX) * u * u * (3 - 2 * u);
        var hero = Dim(Hero, fade);
        int left = 0;
        while (left < Width && !Near(hero, image[left, HeroRow], 24)) left++;
        int right = left;
        while (right < Width && Near(hero, image[right, HeroRow], 24)) right++;
        Assert.True(left < Width, $"no hero on row {HeroRow} at {time:F2} s");
        double heroX = (left + right - 1) / 2.0;
        Assert.True(Math.Abs(heroX - expectedX) <= 4, $"the hero at {time:F2} s is at x {heroX}, the curve gives {expectedX:F1}");

        var besideHero = image[(int)heroX - 55, HeroRow];
        if (time >= EffectStart && time < EffectClose) AssertNear(Dim(Effect, fade), besideHero, $"the effect around the hero at {time:F2} s");
        else AssertNear(Dim(Stage, fade), besideHero, $"no effect after its close time, at {time:F2} s");
    }

    private static (int R, int G, int B) Dim((int R, int G, int B) c, double fade) =>
        ((int)Math.Round(c.R * (1 - fade)), (int)Math.Round(c.G * (1 - fade)), (int)Math.Round(c.B * (1 - fade)));

    private static bool Near((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) pixel, int tolerance) =>
        Math.Abs(pixel.R - expected.R) <= tolerance && Math.Abs(pixel.G - expected.G) <= tolerance && Math.Abs(pixel.B - expected.B) <= tolerance;

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) pixel, string what, int tolerance = 24) =>
        Assert.True(Near(expected, pixel, tolerance), $"{what}: expected about {expected}, got {pixel}");
}
