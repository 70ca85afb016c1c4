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

    private readonly TempFolder _data = new("timeline-demo");

    public void Dispose() => _data.Dispose();

    [SkippableTheory]
    [InlineData(60)]    // about 2 s: the hero under way, the effect on it, no fade yet
    [InlineData(160)]   // past the pause: the effect closed, the fade under way
    public void Timeline_screen_moves_the_hero_along_its_curve_shows_the_effect_until_its_close_and_fades(int frames)
    {
        using var display = VirtualDisplay.StartOrSkip(Width, Height + 80);
        using var dist = new SampleDistribution();
        var (image, output) = WindowClient.Screenshot(display, dist.VersionUrl, _data, "timeline", frames);
        Assert.DoesNotContain("[Error]", output);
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

    // The scene window (screen pixels from the bottom-left), its shots and its 3D text, as the demo sets them.
    private const double WindowX = 720, WindowY = 100, WindowWidth = 520, WindowHeight = 220;
    private static readonly (double X, double Y, double Z, double Fov) WideShot = (0, 0, -6, 60), CloseShot = (1, 1, -3.5, 45);
    private static readonly (double X, double Y, double Z) TextAt = (0, 1.6, 0);
    private static readonly (int R, int G, int B) TextColour = (255, 217, 51);
    private static readonly (int R, int G, int B) LeftSquare = (230, 51, 51);

    /// <summary>Where a world point lands in the picture (x, row from the top) through a camera looking along +Z from a shot.</summary>
    private static (double X, double Row) Project((double X, double Y, double Z) p, (double X, double Y, double Z, double Fov) shot)
    {
        double depth = p.Z - shot.Z;
        double halfHeight = Math.Tan(shot.Fov * Math.PI / 360) * depth, halfWidth = halfHeight * WindowWidth / WindowHeight;
        double x = WindowX + ((p.X - shot.X) / halfWidth * 0.5 + 0.5) * WindowWidth;
        double y = WindowY + ((p.Y - shot.Y) / halfHeight * 0.5 + 0.5) * WindowHeight;
        return (x, Height - y);
    }

    private (PngImage Image, double Time) Shoot(SampleDistribution dist, VirtualDisplay display, int frames)
    {
        var (image, output) = WindowClient.Screenshot(display, dist.VersionUrl, Path.Combine(_data, frames.ToString()), "timeline", frames);
        Assert.DoesNotContain("[Error]", output);
        int length = 0;
        while (BarX + length < Width && Near(Bar, image[BarX + length, BarRow], 30)) length++;
        return (image, length * Duration / BarLength);
    }

    /// <summary>The middle of the box around the pixels of the text's colour inside the scene window.</summary>
    private static (double X, double Row)? TextMiddle(PngImage image)
    {
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int row = (int)(Height - WindowY - WindowHeight); row < Height - WindowY; row++)
        for (int x = (int)WindowX; x < WindowX + WindowWidth; x++)
        {
            if (!Near(TextColour, image[x, row], 40)) continue;
            left = Math.Min(left, x); right = Math.Max(right, x);
            top = Math.Min(top, row); bottom = Math.Max(bottom, row);
        }
        return right < 0 ? null : ((left + right) / 2.0, (top + bottom) / 2.0);
    }

    [SkippableFact]
    public void The_scene_window_shows_the_3D_text_where_the_camera_projects_it_and_the_camera_moves_to_the_close_shot()
    {
        using var display = VirtualDisplay.StartOrSkip(Width, Height + 80);
        using var dist = new SampleDistribution();

        var (wide, wideTime) = Shoot(dist, display, 40);
        var (close, closeTime) = Shoot(dist, display, 126);
        // Before the shot change (and the text clip at 2 s), and after the one-second blend has ended (before the fade).
        Assert.InRange(wideTime, 0.6, 1.9);
        Assert.InRange(closeTime, 3.6, 3.99);

        foreach (var (image, shot, what) in new[] { (wide, WideShot, "wide shot"), (close, CloseShot, "close shot") })
        {
            var expected = Project(TextAt, shot);
            var middle = TextMiddle(image);
            Assert.True(middle != null, $"no 3D text in the {what}");
            Assert.True(Math.Abs(middle!.Value.X - expected.X) <= 4 && Math.Abs(middle.Value.Row - expected.Row) <= 4,
                $"the 3D text in the {what} is centred at {middle.Value}, the camera projects it to {expected}");
        }

        // The text grew and the squares moved: where the wide shot showed the text and the left square,
        // the close shot shows something else.
        var textBefore = Project(TextAt, WideShot);
        var squareBefore = Project((-3, 0, 0), WideShot);
        AssertNear(LeftSquare, wide[(int)squareBefore.X, (int)squareBefore.Row], "the left square in the wide shot");
        Assert.False(Near(LeftSquare, close[(int)squareBefore.X, (int)squareBefore.Row], 40), "the left square did not move with the camera");
        int textPixels = 0, changed = 0;
        for (int row = (int)textBefore.Row - 20; row <= textBefore.Row + 20; row++)
        for (int x = (int)textBefore.X - 60; x <= textBefore.X + 60; x++)
        {
            if (!Near(TextColour, wide[x, row], 40)) continue;
            textPixels++;
            if (!Near(TextColour, close[x, row], 40)) changed++;
        }
        Assert.True(textPixels > 50 && changed > textPixels * 0.8, $"of the wide shot's {textPixels} text pixels only {changed} changed");
        Assert.True(TextMiddle(close)!.Value.X < textBefore.X - 40, "the text did not move with the camera");
    }

    private static (int R, int G, int B) Dim((int R, int G, int B) c, double fade) =>
        ((int)Math.Round(c.R * (1 - fade)), (int)Math.Round(c.G * (1 - fade)), (int)Math.Round(c.B * (1 - fade)));

    private static bool Near((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) pixel, int tolerance) =>
        Math.Abs(pixel.R - expected.R) <= tolerance && Math.Abs(pixel.G - expected.G) <= tolerance && Math.Abs(pixel.B - expected.B) <= tolerance;

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) pixel, string what, int tolerance = 24) =>
        Assert.True(Near(expected, pixel, tolerance), $"{what}: expected about {expected}, got {pixel}");
}
