/*
 * Checks that the sample JSON templates parse and instantiate with the components the UI needs,
 * and that the one-line text form of an animation clip survives reading and writing.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Framework.Tests.Support;
using FrameWork;

namespace Framework.Tests.UI;

public class UiTemplatesTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the first ancestor holding samples/Content,
    /// so the tests don't depend on the working directory or the depth of the output folder. Past
    /// the drive root Parent is null and the search ends in the exception.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "samples", "Content");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("samples/Content");
    }

    [Theory]
    [InlineData("Prefabs/UICommon/Constant/GlobalMask")]
    [InlineData("Prefabs/SampleMainWindow")]
    [InlineData("Prefabs/SampleDialog")]
    [InlineData("Logo/UISplash")]
    public void Sample_templates_read_without_errors(string name)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var template = ObjectTemplate.Parse(File.ReadAllText(Path.Combine(ContentFolder(), name + ".json")), name);
        // Covers parsing alone, since the copy is instantiated afterwards.
        Assert.DoesNotContain(log.Lines, l => l.Type is LogType.Error or LogType.Warning or LogType.Exception);
        var copy = template.Instantiate();
        Assert.NotNull(copy.GetComponent<Canvas>());
        if (name.EndsWith("SampleDialog"))
        {
            var anim = copy.GetComponent<Engine.Animation>()!;
            Assert.Equal(0.25f, anim["anim_open"]!.Length);
            Assert.Equal(0.2f, anim["anim_close"]!.Length);
        }
        if (name.EndsWith("GlobalMask")) Assert.NotNull(copy.GetComponent<GlassCtrl>());
    }

    [Fact]
    public void Clip_text_round_trips()
    {
        const string text = "anim_open 0.25 once; localScale.x 0:0.8 0.25:1; Panel/Inner:CanvasGroup.Alpha 0:0 0.25:1";
        var clip = AnimationClipText.Parse(text)!;
        // In the second curve the path ends at the colon and the component at the dot. The first
        // curve names no path or component, and must be written back in that short form.
        Assert.Equal(("Panel/Inner", "CanvasGroup", "Alpha"), (clip.Curves[1].Path, clip.Curves[1].Component, clip.Curves[1].Property));
        Assert.Equal(text, AnimationClipText.Write(clip));
        using var log = new LogCapture();
        // A text that can't be parsed gives null and exactly one error; the capture starts here so
        // that the count covers this call alone.
        Assert.Null(AnimationClipText.Parse("broken; nodot 0:1"));
        Assert.Single(log.TextsOf(LogType.Error));
    }
}
