/*
 * Tests how a TextMesh in the scene becomes a draw command: where it lands on screen, how large it
 * is, when it is skipped and how its anchor shifts it. Small builders set up a host with a default
 * pipeline, a camera, sprites and texts; SceneDraws then picks the relevant commands from the last
 * recorded frame. Expected positions come from the camera's own projection. The anchor test needs
 * no host and calls TopLeft directly.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class SceneTextTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(width: 1280, height: 720);
        QualitySettings.RenderPipeline = new RenderPipelineAsset();
        return host;
    }

    /// <summary>
    /// Moved off the axis and turned a little, so a projection that ignored position or rotation
    /// would miss the expected point.
    /// </summary>
    private static Camera PerspectiveCamera()
    {
        var so = new SceneObject("cam");
        so.Transform.Position = new Vector3(1, 0.5f, -8);
        so.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.1f, 0f);
        var cam = so.AddComponent<Camera>();
        cam.FieldOfView = 50;
        return cam;
    }

    /// <summary>
    /// The texture's name is what the tests find in a draw's Texture, so it is derived from the
    /// object's name.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Vector3 at, int order)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        var r = so.AddComponent<SpriteRenderer>();
        // Written out in full because the bare name means the method here.
        r.Sprite = Engine.Rendering.Sprite.Create(new Texture2D(8, 8) { Name = name + ".png" });
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Without an order no MeshRenderer is added, and the text has no sorting order of its own.
    /// </summary>
    private static TextMesh Text(string name, Vector3 at, string text, int? rendererOrder = null)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        var t = so.AddComponent<TextMesh>();
        t.Text = text;
        if (rendererOrder is { } order) so.AddComponent<MeshRenderer>().SortingOrder = order;
        return t;
    }

    private static List<RenderCommand> SceneDraws(HeadlessHost host) =>
        host.Recorder.LastFrame.Where(c => c.Kind is "renderer" or "scene-text").ToList();

    [Fact]
    public void A_text_is_drawn_at_its_projected_place_sized_by_distance_and_sorted_by_its_renderer()
    {
        using var host = Host();
        var cam = PerspectiveCamera();
        Sprite("below", new Vector3(0, 0, 0), order: 0);
        Sprite("above", new Vector3(0, 0, 0), order: 10);
        var text = Text("label", new Vector3(2, 1, 3), "Strike!", rendererOrder: 5);
        text.FontSize = 40;
        text.CharacterSize = 0.02f; // a line 0.8 units high

        host.Step();
        var draws = SceneDraws(host);
        // The null is the text, which has no texture. Its order 5 puts it between the sprites at 0
        // and 10, though it was created last.
        Assert.Equal(new[] { "below.png", null, "above.png" }, draws.Select(d => d.Texture));
        var drawn = draws[1];
        Assert.Equal(("Strike!", "label"), (drawn.Text, drawn.Name));

        var expected = cam.WorldToScreenPoint(text.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), drawn.Corners[0]) < 0.01f, $"at {drawn.Corners[0]}, projected {expected}");
        // Projects a point 0.8 above the text along the camera's up axis; the distance on screen
        // is the expected size, give or take one pixel for rounding.
        float lineTop = cam.WorldToScreenPoint(text.Transform.Position + cam.Transform.Up * 0.8f).Y;
        Assert.Equal(MathF.Round(lineTop - expected.Y), drawn.Size, 1f);
        // Centred on the point by the device's own measure.
        var size = host.Recorder.MeasureText("Strike!", drawn.Size);
        // Corners[0] is the projected point and Corners[1] the box's upper left. Screen y grows
        // upwards, so half the size is added.
        Assert.Equal(new Vector2(expected.X - size.X / 2, expected.Y + drawn.Size / 2), drawn.Corners[1]);

        // A farther text is drawn smaller; one behind the camera or without text not at all.
        text.Transform.Position = new Vector3(2, 1, 20);
        Text("behind", new Vector3(0, 0, -20), "hidden");
        Text("empty", new Vector3(0, 0, 2), "");
        host.Step();
        var texts = SceneDraws(host).Where(d => d.Kind == "scene-text").ToList();
        Assert.Equal(new[] { "label" }, texts.Select(d => d.Name));
        Assert.True(texts[0].Size < drawn.Size);
    }

    /// <summary>
    /// dx and dy are shares of the box's width and height. MiddleRight moves a 60 by 20 box from
    /// (100, 200) to (40, 210).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleRight, -1f, 0.5f)]
    [InlineData(TextAnchor.LowerCenter, -0.5f, 1f)]
    public void The_anchor_places_the_text_box_on_its_point(TextAnchor anchor, float dx, float dy)
    {
        // A measured line is 24 high for 20 pixel glyphs: the box placed is the glyphs' 20, plus 24 for each further line.
        var draw = new SceneTextDrawCommand("t", "x", new Vector2(100, 200), 20, anchor, Color.White, 1, RenderTargetIdentifier.CameraTarget);
        Assert.Equal(new Vector2(100 + dx * 60, 200 + dy * 20), draw.TopLeft(new Vector2(60, 24)));
        var twoLines = draw with { Text = "x\ny" };
        // Two lines measure 48; taking off one 24 line and adding the 20 of glyphs gives 44, so
        // LowerCenter lands at (70, 244).
        Assert.Equal(new Vector2(100 + dx * 60, 200 + dy * 44), twoLines.TopLeft(new Vector2(60, 48)));
    }
}
