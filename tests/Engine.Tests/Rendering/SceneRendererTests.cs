/*
 * Checks what the renderer draws, in which order and where, by stepping a headless host and
 * reading the commands its recorder kept for the last frame. Host installs a render pipeline,
 * OrthoCamera and Sprite build the scene, and Drawn reads the result, so a test must step again
 * after every change before it calls Drawn. Two further tests look at materials and draw filters
 * directly and need no frame.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SceneRendererTests
{
    private static readonly Shader Unlit = new("unlit", new[] { new ShaderPass { Name = "main" } });

    /// <summary>
    /// Looks along +Z from z = -10 with 5 units of half height. The default mask of -1 has every
    /// bit set, so no object layer is filtered out.
    /// </summary>
    private static Camera OrthoCamera(int mask = -1)
    {
        var so = new SceneObject("cam");
        so.Transform.Position = new Vector3(0, 0, -10);
        var cam = so.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        cam.CullingMask = mask;
        return cam;
    }

    /// <summary>
    /// Builds a sprite of 100 by 100 pixels, which covers one world unit. The layer argument is the
    /// sorting layer that decides draw order, while objectLayer is the one tested against the
    /// camera's culling mask. The parent is set before the local position, so the position given is
    /// relative to that parent.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Vector3 at, Transform? parent = null, int order = 0, string layer = "Default", int objectLayer = 0)
    {
        var so = new SceneObject(name);
        so.Layer = objectLayer;
        if (parent != null) so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = at;
        var r = so.AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Rendering.Sprite.Create(new Texture2D(100, 100) { Name = name + ".png" });
        r.SortingOrder = order;
        r.SortingLayerName = layer;
        return r;
    }

    /// <summary>
    /// Keeps the recorded order, which the sorting test relies on, and drops commands of other
    /// kinds.
    /// </summary>
    private static List<RenderCommand> Drawn(HeadlessHost host) => host.Recorder.LastFrame.Where(c => c.Kind == "renderer").ToList();

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        QualitySettings.RenderPipeline = new RenderPipelineAsset();
        return host;
    }

    [Fact]
    public void Sorting_follows_layer_position_group_order_and_distance_and_the_camera_mask()
    {
        using var host = Host();
        SortingLayer.Add("TestFront");
        SortingLayer.Add("TestBack", position: 1); // a newer id, yet earlier in the list
        // Clears bit 9 alone, so only objects on layer 9, here "hiddenLayer", are culled.
        OrthoCamera(mask: ~(1 << 9));

        Sprite("front", Vector3.Zero, order: -50, layer: "TestFront");
        Sprite("back", Vector3.Zero, order: 100, layer: "TestBack");
        // The group's own layer and order place its content among the other sprites, and the
        // children's orders of 9 and -9 count only inside it. Their sorting layer stays "Default",
        // yet they draw with "TestBack".
        var groupSo = new SceneObject("group");
        var group = groupSo.AddComponent<SortingGroup>();
        group.SortingLayerName = "TestBack";
        group.SortingOrder = 200;
        Sprite("inGroupHigh", Vector3.Zero, groupSo.Transform, order: 9);
        Sprite("inGroupLow", Vector3.Zero, groupSo.Transform, order: -9);
        // Layer and order are equal for these two, so distance decides: 15 units from the camera
        // draws before 11, back to front.
        Sprite("far", new Vector3(0, 0, 5), order: 0);
        Sprite("near", new Vector3(0, 0, 1), order: 0);
        Sprite("hiddenLayer", Vector3.Zero, objectLayer: 9);
        var disabled = Sprite("disabled", Vector3.Zero);
        disabled.Enabled = false;

        host.Step();
        // The sorting layer outranks the order: "front" comes last despite -50. Inside "TestBack",
        // 100 precedes the group's 200.
        Assert.Equal(new[] { "far", "near", "back", "inGroupLow", "inGroupHigh", "front" }, Drawn(host).Select(c => c.Text));

        group.SortingOrder = 0; // the group now sorts before "back" with its whole content
        host.Step();
        Assert.Equal(new[] { "far", "near", "inGroupLow", "inGroupHigh", "back", "front" }, Drawn(host).Select(c => c.Text));
    }

    [Fact]
    public void Sprites_project_through_orthographic_and_perspective_cameras()
    {
        using var host = Host();
        var cam = OrthoCamera();
        var s = Sprite("s", new Vector3(1, 0, 0));
        host.Step();
        var quad = Drawn(host).Single();
        // 5 units of half height over 360 pixels: one unit is 72 pixels.
        Assert.Equal(new Vector2(640 + 72 - 36, 360 - 36), quad.Corners[0]);
        // The sprite's centre is at x = 640 + 72 = 712 and its half width is 36 pixels, so corner
        // 0 is (676, 324) and corner 2 is (748, 396).
        Assert.Equal(new Vector2(640 + 72 + 36, 360 + 36), quad.Corners[2]);
        Assert.Equal("CameraTarget", quad.Target);

        cam.Orthographic = false;
        cam.FieldOfView = 90;
        s.Transform.Position = new Vector3(0, 0, 10); // 20 units from the camera: half height 20
        host.Step();
        quad = Drawn(host).Single();
        // Half a unit of sprite in a half height of 20 units takes 360 * 0.5 / 20 = 9 pixels, so
        // the upper edge lies at 369.
        Assert.Equal(360 + 360 * 0.5f / 20f, quad.Corners[1].Y, 3);

        s.Transform.Position = new Vector3(0, 0, -20); // behind the camera
        host.Step();
        Assert.Empty(Drawn(host));
    }

    [Fact]
    public void Material_copy_on_first_read_render_queue_and_texture_placement()
    {
        using var host = Host();
        var shared = new Material(Unlit);
        var a = Sprite("a", Vector3.Zero);
        var b = Sprite("b", Vector3.Zero);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // The first read of Material gives this renderer its own copy, which SharedMaterial then
        // returns too. The other renderer keeps the shared one, so edits to the copy don't reach
        // it.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);

        Assert.Equal(2000, shared.RenderQueue);
        own.RenderQueue = 3050;
        Assert.Equal(3050, own.RenderQueue);
        // A queue of -1 drops the material's own value, and reads fall back to the 2000 it had
        // before.
        own.RenderQueue = -1;
        Assert.Equal(2000, own.RenderQueue);

        Assert.Equal(Vector2.One, own.MainTextureScale);
        own.MainTextureOffset = new Vector2(0, -0.1f);
        own.MainTextureScale = new Vector2(1, 10);
        Assert.Equal(new Vector2(0, -0.1f), own.MainTextureOffset);
        Assert.Equal(new Vector2(1, 10), own.MainTextureScale);
        Assert.Equal(new Vector2(0, -0.1f), new Material(own).MainTextureOffset);
    }

    [Fact]
    public void Draws_take_shader_pass_tags_and_queue_ranges()
    {
        // The nested initializer writes into the Tags collection the pass already holds, so
        // ShaderPass must create it itself.
        var tagged = new Shader("tagged", new[] { new ShaderPass { Name = "p", Tags = { [ShaderTagId.LightModeTag] = "Outline" } } });
        var plain = new Material(Unlit);
        var outline = new Material(tagged);
        // The camera's default settings take a pass without a light mode tag and refuse "Outline";
        // settings made for "Outline" do the reverse.
        var defaults = SceneRendering.CameraDrawing;
        Assert.True(defaults.Takes(plain));
        Assert.False(defaults.Takes(outline));
        var only = new DrawingSettings(new ShaderTagId("Outline"), SortingCriteria.CommonTransparent);
        Assert.True(only.Takes(outline));
        Assert.False(only.Takes(plain));
        // A zeroed settings value names no tag, so it refuses even the material that the camera
        // defaults accept.
        Assert.False(default(DrawingSettings).Takes(plain));
    }
}
