using Client.Launch;
using EndToEnd.Tests.Support;
using Engine;

namespace EndToEnd.Tests;

/// <summary>Runs the client in a window on a private virtual display and reads back its screenshot.</summary>
public sealed class WindowScreenshotTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly TempFolder _folder = new("window-e2e");

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void Screenshot_shows_the_patch_window_over_the_launch_scene()
    {
        using var display = VirtualDisplay.StartOrSkip(Width, Height + 80);

        string png = Path.Combine(_folder, "launch.png");
        var run = ClientProcess.Run(new[] { "--screenshot", png, "--frames", "5" },
            WindowClient.Environment(display, _folder));

        // No version server answers here: by the last frame the boot may already wait at the network box,
        // which ends the run with its own status once the screenshot is saved.
        Assert.True(run.ExitCode is Client.ExitCodes.Success or Client.ExitCodes.BootStopped, $"client exited with {run.ExitCode}:\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("no font with Chinese glyphs", run.Errors);
        Assert.True(File.Exists(png), "no screenshot written:\n" + run.Errors);

        var image = PngImage.Load(png);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                colours.Add(r << 16 | g << 8 | b);
            }
        Assert.True(colours.Count >= 20, $"only {colours.Count} distinct colours: the frame is blank or flat");

        // The boot puts the patch window over the launch scene at once: the launch panel is hidden.
        Assert.True(CountNear(image, LaunchScene.ButtonRect, LaunchScene.ButtonColor) < 100, "the launch button shows through the patch window");
    }

    /// <summary>Pixels within a small distance of the colour inside an engine-space rectangle (bottom-left origin).</summary>
    private static int CountNear(PngImage image, Rect area, Color colour)
    {
        int count = 0;
        // Engine y grows upwards and picture rows grow downwards, so YMax gives the top row. In a
        // 720-row picture, y from 60 to 100 covers rows 620 to 659.
        int top = (int)(image.Height - area.YMax), bottom = (int)(image.Height - area.YMin);
        // The limits are clamped to the picture, so a rectangle partly or wholly outside it counts
        // only the pixels that exist.
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
            for (int x = Math.Max(0, (int)area.XMin); x < Math.Min(image.Width, (int)area.XMax); x++)
                if (IsNear(image[x, y], colour)) count++;
        return count;
    }

    /// <summary>
    /// Each channel has to be within the tolerance on its own, and alpha is ignored: one channel
    /// off by 25 is enough to fail.
    /// </summary>
    private static bool IsNear((byte R, byte G, byte B, byte A) pixel, Color colour, int tolerance = 24)
    {
        var (r, g, b, _) = colour.ToBytes();
        return Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;
    }
}
