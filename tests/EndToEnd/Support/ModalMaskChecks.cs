using Engine;
using Xunit;

namespace EndToEnd.Tests.Support;

/// <summary>
/// Reads a 1280 x 720 frame of the sample dialog over the sample main window against a frame of the
/// main window alone: outside the dialog the mask must show the main window beneath it, seen through
/// the mask's colour, and blurred where the look blurs. Points have a top-left origin.
/// </summary>
public static class ModalMaskChecks
{
    /// <summary>How far a masked pixel may be from the main window's pixel seen through the mask's colour.</summary>
    public const int ColourTolerance = 24;

    // Plain background of the main window, clear of its title, button, status lines, the dialog and the blur's reach around them.
    private static readonly (int X, int Y)[] Background = { (60, 360), (1220, 360), (60, 140), (1220, 140), (200, 640), (1100, 640) };

    // Around the main window's title ("主界面", top centre).
    private static readonly (int X0, int Y0, int X1, int Y1) TitleBox = (540, 20, 740, 100);

    // The dialog (640 x 400, centred) with a margin; it may still be in its open animation.
    private static readonly (int X0, int Y0, int X1, int Y1) DialogBox = (300, 140, 980, 580);

    /// <summary>
    /// Outside the dialog: each background point is the plain frame's pixel mixed with the mask's colour
    /// by its alpha, and the title's steepest edge is less than half of what the tint alone would leave
    /// when <paramref name="blurred"/> (at least four fifths of it when not).
    /// </summary>
    public static void MaskShowsTheWindowBeneath(PngImage plain, PngImage masked, Color mask, bool blurred, string look)
    {
        foreach (var (x, y) in Background)
        {
            var bare = plain[x, y];
            var expected = (Mix(bare.R, mask.R, mask.A), Mix(bare.G, mask.G, mask.A), Mix(bare.B, mask.B, mask.A));
            var seen = masked[x, y];
            Assert.True(Math.Abs(seen.R - expected.Item1) <= ColourTolerance && Math.Abs(seen.G - expected.Item2) <= ColourTolerance && Math.Abs(seen.B - expected.Item3) <= ColourTolerance,
                $"{look} at ({x},{y}): expected the main window {Rgb(bare)} through the mask, about {expected}, saw {Rgb(seen)}");
        }

        int sharp = TitleContrast(plain);
        Assert.True(sharp >= 100, $"the plain frame's title has no sharp edge ({sharp})");
        float tinted = sharp * (1f - mask.A);
        int seenContrast = TitleContrast(masked);
        if (blurred)
            Assert.True(seenContrast <= tinted / 2, $"{look}: the title under the mask is sharp (steepest step {seenContrast}; the tint alone leaves {tinted:0})");
        else
            Assert.True(seenContrast >= tinted * 0.8f, $"{look}: the title under the tint is blurred (steepest step {seenContrast}; the tint alone leaves {tinted:0})");
    }

    /// <summary>Every pixel outside the dialog's box is the same in both frames.</summary>
    public static void SameOutsideTheDialog(PngImage a, PngImage b, string what, int tolerance = 4) =>
        SameFrame(a, b, what, tolerance, skipDialog: true);

    /// <summary>Every pixel is the same in both frames.</summary>
    public static void SameFrame(PngImage a, PngImage b, string what, int tolerance = 4, bool skipDialog = false)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                if (skipDialog && x >= DialogBox.X0 && x < DialogBox.X1 && y >= DialogBox.Y0 && y < DialogBox.Y1) continue;
                var p = a[x, y];
                var q = b[x, y];
                Assert.True(Math.Abs(p.R - q.R) <= tolerance && Math.Abs(p.G - q.G) <= tolerance && Math.Abs(p.B - q.B) <= tolerance,
                    $"{what}: ({x},{y}) changed from {Rgb(p)} to {Rgb(q)}");
            }
    }

    /// <summary>The steepest step of any channel between horizontal neighbours around the title.</summary>
    public static int TitleContrast(PngImage image)
    {
        int steepest = 0;
        for (int y = TitleBox.Y0; y < TitleBox.Y1; y++)
            for (int x = TitleBox.X0; x < TitleBox.X1; x++)
            {
                var p = image[x, y];
                var q = image[x + 1, y];
                steepest = Math.Max(steepest, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
        return steepest;
    }

    private static int Mix(byte under, float over, float alpha) => (int)MathF.Round(under * (1f - alpha) + over * 255f * alpha);

    private static (int R, int G, int B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}
