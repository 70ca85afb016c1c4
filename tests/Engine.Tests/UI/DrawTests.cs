/*
 * Checks what the UI draws by reading back the commands that a headless host records. Each test
 * builds a small tree with UIKit, calls Step to run a frame, then compares the recorded quads or
 * text lines by order, colour, clip and corners. A change made after a Step is looked at only
 * after another Step, because the recorder is asked for its last frame. Positions are screen
 * pixels with y pointing up, so corner 0 of an image quad is its lower left and corner 2 its upper
 * right.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawTests
{
    /// <summary>
    /// Drops the clear commands so that index 0 is the first thing the UI itself drew.
    /// </summary>
    private static List<RenderCommand> Drawn(HeadlessHost host) => host.Recorder.LastFrame.Where(c => c.Kind != "clear").ToList();

    [Fact]
    public void Canvases_draw_in_sorting_order_then_hierarchy_with_group_alpha_and_clips()
    {
        using var host = new HeadlessHost();
        var top = UIKit.Canvas("top", order: 3);
        var bottom = UIKit.Canvas("bottom", order: -1);
        UIKit.Image("t1", top.Transform, 0, 0, 10, 10, Color.Red);
        var group = UIKit.Rect("g", top.Transform, 0, 0, 50, 50);
        group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        group.SceneObject.AddComponent<RectMask>();
        UIKit.Image("t2", group, 10, 10, 100, 100, new Color(0, 1, 0, 0.8f));
        UIKit.Image("b1", bottom.Transform, 0, 0, 10, 10, Color.Blue);
        var hidden = UIKit.Image("gone", bottom.Transform, 0, 0, 10, 10, Color.White);
        hidden.SceneObject.SetActive(false);
        var nested = UIKit.Canvas("nested", order: 1, parent: top.Transform);
        UIKit.Image("n1", nested.Transform, 0, 0, 10, 10, Color.Black);

        host.Step();
        var quads = Drawn(host);
        // Orders -1, 1 and 3 put blue first, then black, then the two images of the top canvas.
        // The green alpha is 0.8 x 0.5 = 0.4 through the group, and the inactive image adds no
        // quad.
        Assert.Equal(new[] { Color.Blue, Color.Black, Color.Red, new Color(0, 1, 0, 0.4f) }, quads.Select(q => q.Color));
        Assert.Equal(default, quads[2].Clip);
        Assert.Equal(new Rect(0, 0, 50, 50), quads[3].Clip);
        Assert.Equal(new Vector2(10, 10), quads[3].Corners[0]);
        // The quad keeps its full 100 x 100 size although the mask is 50 x 50: masking shows in
        // the clip rectangle, not in the corners.
        Assert.Equal(new Vector2(110, 110), quads[3].Corners[2]);

        top.Enabled = false; // a disabled canvas draws nothing, nested ones included
        host.Step();
        Assert.Equal(new[] { Color.Blue }, Drawn(host).Select(q => q.Color));
    }

    [Fact]
    public void Images_fill_textures_and_raw_uvs()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var tex = new Texture2D(4, 4) { Name = "tex" };
        var img = UIKit.Image("img", canvas.Transform, 0, 0, 100, 40);
        img.Sprite = tex;
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        var raw = UIKit.Rect("raw", canvas.Transform, 0, 50, 20, 20).SceneObject.AddComponent<RawImage>();
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);

        host.Step();
        var q = Drawn(host);
        Assert.Equal("tex", q[0].Texture);
        // A quarter of the width 100 puts the right edge at 25, while the height stays 40.
        Assert.Equal(new Vector2(25, 40), q[0].Corners[2]);
        Assert.Null(q[1].Texture);
        Assert.Equal(new Vector2(0, 70), q[1].Corners[1]);

        // An empty fill emits no quad, which leaves just the raw image.
        img.FillAmount = 0;
        host.Step();
        Assert.Single(Drawn(host));
    }

    [Fact]
    public void Text_wraps_in_its_rect_and_aligns()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        // Recording device: latin glyphs are half the font size wide, lines 1.2 x the size tall.
        var text = UIKit.Rect("t", canvas.Transform, 0, 0, 55, 100).SceneObject.AddComponent<Text>();
        text.FontSize = 10;
        text.Value = "aaaa bbbb cc 你好";
        text.Alignment = TextAnchor.UpperRight;

        host.Step();
        var lines = Drawn(host);
        Assert.Equal(new[] { "aaaa bbbb", "cc 你好" }, lines.Select(l => l.Text));
        // Nine glyphs of 5 make 45, and adding " cc" would need 60 of the 55 available. The second
        // line is 35 wide because its two CJK glyphs take 10 each. Corner 0 of a text line is its
        // top left, hence 100 and then 88.
        Assert.Equal(new Vector2(55 - 45, 100), lines[0].Corners[0]);
        Assert.Equal(new Vector2(55 - 35, 88), lines[1].Corners[0]);
        Assert.Equal(24f, text.PreferredHeight, 3);

        text.Wrap = false;
        text.Alignment = TextAnchor.LowerLeft;
        host.Step();
        var one = Assert.Single(Drawn(host));
        // Without wrapping the text stays on one line, even though its 85 units exceed the rect's
        // 55. Its top is one line height above the bottom edge.
        Assert.Equal(new Vector2(0, 12), one.Corners[0]);
    }

    [Fact]
    public void Reference_resolution_scales_the_root_canvas_for_drawing_and_hits()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var canvas = UIKit.Canvas("c");
        canvas.ReferenceResolution = new Vector2(640, 360);
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(640, 360), canvas.RectTransform.Size);
        var img = UIKit.Image("i", canvas.Transform, 10, 10, 50, 50);
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.Step();
        Assert.Equal(new Rect(20, 20, 100, 100), img.RectTransform.WorldRect);
        // This point tells scaled hits from unscaled ones: the image ends at 120 when scaled by 2,
        // but would end at 60 without scaling.
        host.Click(110, 110);
        Assert.Equal(1, clicks);

        host.SetScreenSize(640, 720); // matched on width by default
        host.Step();
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        // At scale 640 / 640 = 1 the canvas takes the whole screen height, so its size departs
        // from the reference height of 360.
        Assert.Equal(new Vector2(640, 720), canvas.RectTransform.Size);
    }
}
