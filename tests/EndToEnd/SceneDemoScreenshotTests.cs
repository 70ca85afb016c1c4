using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>
/// The sample game's scene screen through the whole road in a real window on a private virtual
/// display, read back from its screenshot. Points follow the screen's layout (its main camera shows
/// 10 units of height, 72 pixels a unit at 1280x720); picture rows count from the top.
/// </summary>
public sealed class SceneDemoScreenshotTests : IClassFixture<SceneDemoScreenshotTests.Distribution>, IDisposable
{
    /// <summary>One packed sample distribution for both runs.</summary>
    public sealed class Distribution : IDisposable
    {
        public SampleDistribution Dist { get; } = new();

        public void Dispose() => Dist.Dispose();
    }

    private readonly SampleDistribution _dist;

    public SceneDemoScreenshotTests(Distribution distribution) => _dist = distribution.Dist;

    private const int Width = 1280, Height = 720;

    private static readonly (int R, int G, int B) Background = (13, 13, 18);
    private static readonly (int R, int G, int B) CardBottom = (217, 38, 38);
    private static readonly (int R, int G, int B) Effect = (38, 204, 64);
    private static readonly (int R, int G, int B) CardTop = (38, 77, 230);
    private static readonly (int R, int G, int B) RowItem = (242, 217, 26);
    private static readonly (int R, int G, int B) Arrow = (255, 140, 26);
    private static readonly (int R, int G, int B) PageFront = (242, 235, 204);
    private static readonly (int R, int G, int B) PageBack = (115, 64, 26);
    private static readonly (int R, int G, int B) Pet = (230, 51, 217);

    private readonly TempFolder _data = new("scene-demo");

    public void Dispose() => _data.Dispose();

    [SkippableFact]
    public void Scene_screen_sorts_by_offset_lays_out_turns_the_page_and_shows_the_pet_only_through_its_texture()
    {
        using var display = VirtualDisplay.StartOrSkip(Width, Height + 80);
        var (image, output) = WindowClient.Screenshot(display, _dist.VersionUrl, _data, "scene", 10);
        Assert.DoesNotContain("[Error]", output);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // Created top card first and bottom card last, drawn bottom card, effect, top card by their offsets.
        AssertNear(CardBottom, image[170, 180], "the bottom card alone");
        AssertNear(Effect, image[244, 180], "the effect over the bottom card");
        AssertNear(CardTop, image[316, 180], "the top card over the effect");
        AssertNear(CardTop, image[400, 180], "the top card alone");
        AssertNear(Background, image[170, 300], "nothing below the cards (the picture is not flipped)");

        // Four items, 1.5 units apart around x = 2.
        foreach (int x in new[] { 622, 730, 838, 946 }) AssertNear(RowItem, image[x, 180], $"a row item at {x}");
        foreach (int x in new[] { 676, 784, 892 }) AssertNear(Background, image[x, 180], $"a gap of the row at {x}");

        // The arrow from above: its middle is the middle of its viewport; it rises to the right.
        AssertNear(Arrow, image[230, 558], "the arrow's middle");
        AssertNear(Arrow, image[330, 508], "the arrow towards its end point");
        AssertNear(Background, image[330, 608], "beside the arrow");

        // The page held half-way: the page left of the fold, the turning page's back right of it.
        AssertNear(PageFront, image[590, 522], "the page left of the fold");
        AssertNear(PageBack, image[690, 522], "the turning page right of the fold");

        // The pet: in the corner's render-texture image, not where it stands in the world.
        AssertNear(Pet, image[1160, 600], "the pet in the corner image");
        AssertNear(Background, image[892, 504], "no pet at its world position");
    }

    [Fact]
    public void Scene_screen_opens_headless_without_errors()
    {
        var run = ClientProcess.Run(new[] { "--headless", "--until-game", "--frames", "10", "--demo", "scene", "--server", _dist.VersionUrl },
            new Dictionary<string, string> { ["GAME_DATA_DIR"] = _data });
        string log = run.Output + run.Errors;
        Assert.True(run.ExitCode == 0, $"scene demo exited with {run.ExitCode}:\n{log}");
        Assert.Contains("demo: opening scene", log);
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("[Exception]", log);
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) pixel, string what, int tolerance = 24) =>
        Assert.True(Math.Abs(pixel.R - expected.R) <= tolerance && Math.Abs(pixel.G - expected.G) <= tolerance && Math.Abs(pixel.B - expected.B) <= tolerance,
            $"{what}: expected about {expected}, got {pixel}");
}
