/*
 * Checks a render feature that draws the objects of one layer into a texture. The first tests only
 * build the feature or its pass and read back the event, render state and tags it settled on. The
 * frame tests build a two-camera scene with PetScene, advance it with EngineRun.Step and then read
 * the recorder's last frame: which renderers were drawn to which target, and which pipeline steps
 * ran, as picked out by Steps. Tests that change the feature after PetScene call Create again
 * before the next step, so that the pass is built from the new values.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.Render;

public class RenderToTextureTests
{
    /// <summary>
    /// The pet camera's mask is this layer's bit, 1 &lt;&lt; 9 = 512, and the main camera's mask is
    /// the complement, so no layer is seen by both.
    /// </summary>
    private const int PetLayer = 9;

    /// <summary>
    /// Events below 150 are raised to 150. The warning shows the enum name when the number has one
    /// (100) and the bare number when it has none (149). 150 is the lowest event kept as given, so
    /// it and 300 must log nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 150, "RenderToTexture pass doesn't support event AfterRenderingShadows. Set to BeforeRenderingPrePasses.")]
    [InlineData(149, 150, "RenderToTexture pass doesn't support event 149. Set to BeforeRenderingPrePasses.")]
    [InlineData(150, 150, null)]
    [InlineData(300, 300, null)]
    public void Events_before_the_pre_passes_are_raised_once_with_a_warning(int given, int kept, string? warning)
    {
        using var run = new EngineRun();
        // The capture has to be open before Create, since the event is adjusted and the warning
        // logged there.
        using var log = new LogCapture();
        var feature = new RenderToTextureFeature { Event = (RenderPassEvent)given };
        feature.Create();
        Assert.Equal(kept, (int)feature.Pass!.PassEvent);
        Assert.Equal(warning == null ? Array.Empty<string>() : new[] { warning }, log.TextsOf(LogType.Warning));
    }

    /// <summary>
    /// The mask is a sum of flags: 6 stands for raster and depth, and the stencil override adds 8
    /// to make 14. In the first row both overrides are off although the feature still holds "no
    /// write" and Greater; the result must be the default write and LessEqual, so values under a
    /// disabled override are ignored.
    /// </summary>
    [Theory]
    [InlineData(false, false, 6, true, CompareFunction.LessEqual)]
    [InlineData(true, false, 6, false, CompareFunction.Greater)]
    [InlineData(true, true, 14, false, CompareFunction.Greater)]
    public void Render_state_masks(bool depth, bool stencil, int mask, bool write, CompareFunction compare)
    {
        var feature = new RenderToTextureFeature();
        feature.depthStateSettings.overrideDepthState = depth;
        feature.depthStateSettings.enableWrite = false;
        feature.depthStateSettings.depthCompareFunction = CompareFunction.Greater;
        feature.stencilSettings.overrideStencilState = stencil;
        feature.stencilSettings.stencilReference = 3;
        feature.stencilSettings.stencilCompareFunction = CompareFunction.Equal;
        feature.stencilSettings.passOperation = StencilOp.Replace;
        feature.Create();
        var block = feature.Pass!.RenderStateBlock;
        Assert.Equal(mask, (int)block.Mask);
        Assert.Equal((write, compare), (block.DepthState.WriteEnabled, block.DepthState.CompareFunction));
        Assert.Equal(stencil, block.StencilState.Enabled);
        // The stencil values are compared only when the override is on; otherwise the disabled
        // state checked above is all that counts.
        if (stencil) Assert.Equal((3, CompareFunction.Equal, StencilOp.Replace), (block.StencilReference, block.StencilState.CompareFunction, block.StencilState.PassOperation));
    }

    [Fact]
    public void Pass_tags_default_to_the_pipeline_three()
    {
        // A null tag list and an empty one must both fall back to the default tags; only a list
        // with entries replaces them, in the given order.
        var defaults = new RenderToTexturePass("t", RenderPassEvent.AfterRenderingOpaques, null, 1);
        Assert.Equal(ShaderTagId.Defaults, defaults.ShaderTags);
        Assert.Equal(ShaderTagId.Defaults, new RenderToTexturePass("t", RenderPassEvent.AfterRenderingOpaques, Array.Empty<string>(), 1).ShaderTags);
        var given = new RenderToTexturePass("t", RenderPassEvent.AfterRenderingOpaques, new[] { "Outline", "Pet" }, 1);
        Assert.Equal(new[] { new ShaderTagId("Outline"), new ShaderTagId("Pet") }, given.ShaderTags);
        // The last constructor argument is taken as a layer mask, not a layer index: 1 comes back
        // as mask 1. Queue range and rendering layers are left unrestricted.
        Assert.Equal((RenderQueueRange.All, 1, uint.MaxValue), (given.FilteringSettings.RenderQueueRange, given.FilteringSettings.LayerMask, given.FilteringSettings.RenderingLayerMask));
    }

    private sealed class Scene
    {
        public required RenderTexture Color;
        public required Camera PetCamera;
        public required Camera MainCamera;
        public required RenderToTextureFeature Feature;
        public required SpriteRenderer Pet;
        public required SpriteRenderer Card;
    }

    /// <summary>A pet on its own layer, drawn into a texture by the pet camera's renderer only; the main camera leaves the layer out.</summary>
    private static Scene PetScene(Material? petMaterial = null)
    {
        var color = new RenderTexture(64, 64) { Name = "PetColor" };
        var feature = new RenderToTextureFeature
        {
            passTag = "PetPass",
            colorOutput = color,
            depthOutput = new RenderTexture(64, 64, 24) { Name = "PetDepth" },
        };
        feature.filterSettings.LayerMask = 1 << PetLayer;
        // The feature sits only in the renderer at index 1. The pet camera asks for that index,
        // while the main camera passes -1 and gets a renderer without the pass.
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(), new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));

        Camera MakeCamera(string name, int mask, float depth, int renderer)
        {
            var so = new SceneObject(name);
            so.Transform.Position = new Vector3(0, 0, -10);
            var cam = so.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.CullingMask = mask;
            cam.Depth = depth;
            cam.RendererIndex = renderer;
            return cam;
        }
        // Depth -1 against 0 makes the pet camera render first, which fixes the order of draws the
        // tests expect.
        var petCamera = MakeCamera("PetCamera", 1 << PetLayer, -1, 1);
        var main = MakeCamera("Main", ~(1 << PetLayer), 0, -1);

        SpriteRenderer Sprite(string name, int layer, Vector3 at)
        {
            var so = new SceneObject(name) { Layer = layer };
            so.Transform.Position = at;
            var r = so.AddComponent<SpriteRenderer>();
            // The type needs its full name here because the local function Sprite hides it.
            r.Sprite = Engine.Rendering.Sprite.Create(new Texture2D(50, 50) { Name = name + ".png" });
            return r;
        }
        var pet = Sprite("pet", PetLayer, new Vector3(2, 0, 0));
        // With no material given, the sprite keeps its own default, which the pass's default tags
        // do select.
        if (petMaterial != null) pet.SharedMaterial = petMaterial;
        return new Scene { Color = color, PetCamera = petCamera, MainCamera = main, Feature = feature, Pet = pet, Card = Sprite("card", 0, Vector3.Zero) };
    }

    /// <summary>The pipeline's steps among a frame's commands: buffer, operation and target.</summary>
    private static List<(string Buffer, PipelineOp Op, RenderTargetIdentifier Dest)> Steps(IEnumerable<RenderCommand> frame) =>
        frame.Select(c => c.Step).OfType<ExecutedCommand>().Select(s => (s.Buffer, s.Command.Op, s.Command.Dest)).ToList();

    [Fact]
    public void The_pet_reaches_only_its_texture_and_a_later_camera_does_not_empty_it()
    {
        using var run = new EngineRun();
        var scene = PetScene();
        run.Step();
        var frame = run.Host.Recorder.LastFrame;
        var drawn = frame.Where(c => c.Kind == "renderer").Select(c => (c.Text!, c.Target!)).ToList();
        // The pet camera's own scene step draws the pet into its frame (cleared by the main camera after it),
        // the pass then draws it into the texture; the main camera draws only the card.
        Assert.Equal(new[] { ("pet", "CameraTarget"), ("pet", "PetColor"), ("card", "CameraTarget") }, drawn);
        // The pass draws with its block (raster and depth, the default depth state); the cameras' own scene steps with none.
        Assert.Equal(new[] { "mask 0 depth write LessEqual stencil off", "mask 6 depth write LessEqual stencil off", "mask 0 depth write LessEqual stencil off" },
            frame.Where(c => c.Kind == "renderer").Select(c => c.State));
        // Steps drops recorded commands that carry no executed pipeline step, so the offsets set +
        // 1 and set + 2 count pipeline steps and not everything in the frame.
        var steps = Steps(frame);
        var toPet = ("Configure", PipelineOp.SetRenderTarget, (RenderTargetIdentifier)scene.Color);
        int set = steps.IndexOf(toPet);
        // IndexOf gives -1 when the step is missing; without this check the next lines would read
        // from the start of the list and fail misleadingly.
        Assert.True(set >= 0);
        // The clear must directly follow the target switch and precede the sample: cleared later
        // it would wipe the pet, and cleared before the switch it would hit another target.
        Assert.Equal(("Configure", PipelineOp.ClearRenderTarget), (steps[set + 1].Buffer, steps[set + 1].Op));
        Assert.Equal(("PetPass", PipelineOp.BeginSample), (steps[set + 2].Buffer, steps[set + 2].Op));
        Assert.Contains(("Configure", PipelineOp.SetRenderTarget, RenderTargetIdentifier.CameraTarget), steps);
        // Only the pet camera's renderer has the pass: no second clear of the texture in the frame.
        Assert.Single(steps, s => s == toPet);
    }

    [Fact]
    public void Missing_outputs_warn_in_both_steps_and_draw_nothing()
    {
        using var run = new EngineRun();
        var scene = PetScene();
        scene.Feature.depthOutput = null;
        scene.Feature.Create();
        // Opened after Create, so the exact list below holds only what the frame itself logs: one
        // warning while the targets are set up and one when the pass is due to draw.
        using var log = new LogCapture();
        run.Step();
        Assert.Equal(new[] { "Depth output is null. Default render target will be used.", "Depth output is null. The render pass is skipped." }, log.TextsOf(LogType.Warning));
        Assert.DoesNotContain(run.Host.Recorder.LastFrame, c => c.Kind == "renderer" && c.Target == "PetColor");
    }

    [Fact]
    public void A_draw_that_throws_still_closes_its_sample_and_executes_the_buffer()
    {
        using var run = new EngineRun();
        var scene = PetScene();
        // The shader has a single pass, index 0, so asking for pass 5 makes the draw throw in the
        // middle of the sample.
        scene.Feature.overrideMaterial = new Material(new Shader("silhouette", new[] { new ShaderPass { Name = "p" } }));
        scene.Feature.overrideMaterialPassIndex = 5;
        scene.Feature.Create();
        using var log = new LogCapture();
        run.Step();
        var steps = Steps(run.Host.Recorder.LastFrame);
        // Steps lists executed commands only, so finding the sample at all shows that the buffer
        // was run despite the exception. EndSample comes right after it because the failed draw
        // adds no step of its own.
        int begin = steps.FindIndex(s => (s.Buffer, s.Op) == ("PetPass", PipelineOp.BeginSample));
        Assert.True(begin >= 0);
        Assert.Equal(("PetPass", PipelineOp.EndSample), (steps[begin + 1].Buffer, steps[begin + 1].Op));
        Assert.Contains(log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("has no pass 5"));
        // The camera went back to its own target and the main camera still drew.
        Assert.Contains(run.Host.Recorder.LastFrame, c => c.Kind == "renderer" && c.Text == "card");
    }

    [Fact]
    public void Pass_tags_select_the_renderers_and_an_override_material_replaces_the_look()
    {
        using var run = new EngineRun();
        // The light mode "Pet" is not among the default tags, so the pass skips this sprite until
        // PassNames asks for that tag.
        var petShader = new Shader("pet", new[] { new ShaderPass { Name = "p", Tags = { [ShaderTagId.LightModeTag] = "Pet" } } });
        var scene = PetScene(new Material(petShader));
        run.Step();
        Assert.DoesNotContain(run.Host.Recorder.LastFrame, c => c.Kind == "renderer" && c.Target == "PetColor");

        scene.Feature.filterSettings.PassNames = new[] { "Pet" };
        // The override shader has no passes and therefore no tag. The pet is still drawn, which
        // shows that selection goes by the sprite's own material and only the look comes from the
        // override.
        scene.Feature.overrideMaterial = new Material(new Shader("flat", Array.Empty<ShaderPass>())) { Color = Color.Red };
        scene.Feature.Create();
        run.Step();
        // Single also fails on a second draw into the texture.
        var pet = run.Host.Recorder.LastFrame.Single(c => c.Kind == "renderer" && c.Target == "PetColor");
        Assert.Equal(Color.Red, pet.Color);
    }
}
