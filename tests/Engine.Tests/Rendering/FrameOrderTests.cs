/*
 * Pins down the order in which a frame's draws happen: cameras, their render passes, scene content
 * and canvases. MarkerFeature puts recognisable commands at three pass events, a process-wide
 * scene drawer writes a text line for each test camera, and coloured images mark the canvases.
 * Each test steps a HeadlessHost, then turns the recorder's last frame into short strings with
 * Describe and compares the full list. A change in the renderer's order therefore shows up as a
 * moved string.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class CameraFrameOrderTests
{
    /// <summary>Records a marker at each of three events, and a temporary target it never releases.</summary>
    private sealed class MarkerFeature : ScriptableRendererFeature
    {
        /// <summary>
        /// Leaves two traces per event, one from Configure and one from Execute, so the tests can
        /// see that a pass is configured right before it runs.
        /// </summary>
        private sealed class Marker : ScriptableRenderPass
        {
            public Marker(RenderPassEvent evt) => PassEvent = evt;

            public override void Configure(CommandBuffer cmd, RenderTextureDescriptor descriptor) =>
                cmd.SetGlobalVector("configure " + (int)PassEvent, Vector4.Zero);

            public override void Execute(ScriptableRenderContext context, ref RenderingData data)
            {
                var cmd = CommandBufferPool.Get("marker");
                cmd.SetGlobalVector(((int)PassEvent).ToString(), Vector4.Zero);
                // Requested in the last of the three passes and not released there, which leaves
                // the clean-up to the camera's end of rendering.
                if (PassEvent == RenderPassEvent.BeforeRenderingPostProcessing) cmd.GetTemporaryRT(Shader.PropertyToID("_Leak"), 64, 32, 0, FilterMode.Bilinear);
                // The buffer is executed before it goes back to the pool, where another pass may
                // take it.
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }

        /// <summary>
        /// Listed from the latest event to the earliest on purpose: the expected order 250, 500,
        /// 550 comes out only if the renderer sorts passes by event.
        /// </summary>
        private readonly Marker[] _passes =
        {
            new(RenderPassEvent.BeforeRenderingPostProcessing),
            new(RenderPassEvent.AfterRenderingTransparents),
            new(RenderPassEvent.BeforeRenderingOpaques),
        };

        public override void Create() { }

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData data)
        {
            foreach (var p in _passes) renderer.EnqueuePass(p);
        }
    }

    /// <summary>
    /// A static constructor runs once per process, so the drawer isn't added again for each test.
    /// </summary>
    static CameraFrameOrderTests()
    {
        // Scene drawers are process-wide; this one only speaks for the cameras of this test.
        CameraDrawSteps.AddSceneDrawer((camera, device) =>
        {
            if (camera.Name.StartsWith("order ")) device.DrawText("scene " + camera.Name, Vector2.Zero, 10, Color.White);
        });
    }

    /// <summary>
    /// The "order " prefix is what the scene drawer looks for; a camera created without it would
    /// leave no scene line.
    /// </summary>
    private static Camera AddCamera(string name, float depth, CameraRenderType type = CameraRenderType.Base)
    {
        var camera = new SceneObject("order " + name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.RenderType = type;
        return camera;
    }

    [Fact]
    public void Cameras_render_by_depth_with_their_stacks_canvases_between_passes_and_overlay_canvases_last()
    {
        using var host = new HeadlessHost();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { new MarkerFeature() }));
        var late = AddCamera("late", 5);
        var early = AddCamera("early", -1);
        // Its depth is the lowest of the three, but as an overlay in the stack of "early" it
        // renders straight after that camera, not first.
        var overlay = AddCamera("overlay", -50, CameraRenderType.Overlay);
        early.Stack.Add(overlay);

        // Its order of -10 is below the world canvas's 50, yet it is drawn last, because overlay
        // canvases come after the cameras.
        var overlayCanvas = UIKit.Canvas("hud", order: -10);
        UIKit.Image("hud image", overlayCanvas.Transform, 0, 0, 10, 10, Color.Red);
        var sceneCanvas = UIKit.Canvas("world", order: 50);
        sceneCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
        sceneCanvas.WorldCamera = early;
        UIKit.Image("world image", sceneCanvas.Transform, 0, 0, 10, 10, Color.Blue);

        host.Step();
        var seen = host.Recorder.LastFrame.Select(Describe).OfType<string>().ToList();
        // Builds the lines expected for one camera. The quad belongs between events 500 and 550,
        // and is left out for cameras that have no canvas.
        string[] Camera(string name, bool canvas = false) =>
        [
            "pipeline : BeginCamera CameraTarget",
            "scene order " + name,
            "pipeline Configure: SetGlobalVector configure 250 <0, 0, 0, 0>", "pipeline marker: SetGlobalVector 250 <0, 0, 0, 0>",
            "pipeline Configure: SetGlobalVector configure 500 <0, 0, 0, 0>", "pipeline marker: SetGlobalVector 500 <0, 0, 0, 0>",
            .. canvas ? new[] { "quad blue" } : [],
            "pipeline Configure: SetGlobalVector configure 550 <0, 0, 0, 0>", "pipeline marker: SetGlobalVector 550 <0, 0, 0, 0>",
            "pipeline marker: GetTemporaryRT _Leak 64x32 depth 0 Bilinear",
        ];
        // The scene is drawn after the passes up to "before opaques".
        static string[] Fix(string[] c) => [c[0], c[2], c[3], c[1], .. c[4..]];
        // Fix moves the scene line from index 1 to behind the two lines of event 250. The red quad
        // of the overlay canvas closes the frame once.
        var expected = Fix(Camera("early", canvas: true)).Concat(Fix(Camera("overlay"))).Concat(Fix(Camera("late"))).Append("quad red").ToList();
        Assert.Equal(expected, seen);
        // Whatever a camera left behind goes back to the pool, and the pool makes nothing new later.
        Assert.Equal(0, host.Recorder.Targets.Held);
        // With the first step that is 101 frames of three cameras: 303 requests for a 64x32
        // target, met by the one target created.
        host.Step(100);
        Assert.Equal(1, host.Recorder.Targets.Created);
    }

    [Fact]
    public void A_camera_draws_the_canvas_layers_it_culls_in_and_its_late_layers_after_its_last_pass()
    {
        using var host = new HeadlessHost();
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { new MarkerFeature() }));
        const int front = 11, hidden = 3;
        var camera = AddCamera("layers", 0);
        // Clears bit 3, so the green image is skipped. Had it been drawn, Describe would report it
        // as "quad other" and the lists would differ.
        camera.CullingMask = ~(1 << hidden);
        // Images on layer 11 are held back until after event 550, which is why red follows the
        // last pass while blue stays between 500 and 550.
        camera.LateCanvasLayers = 1 << front;
        var canvas = UIKit.Canvas("world", order: 0);
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // Hierarchy order alone would draw red first.
        UIKit.Image("front", canvas.Transform, 0, 0, 10, 10, Color.Red).SceneObject.Layer = front;
        UIKit.Image("below", canvas.Transform, 0, 0, 10, 10, Color.Blue);
        UIKit.Image("culled", canvas.Transform, 0, 0, 10, 10, Color.Green).SceneObject.Layer = hidden;

        host.Step();
        var seen = host.Recorder.LastFrame.Select(Describe).OfType<string>().ToList();
        Assert.Equal(new[]
        {
            "pipeline : BeginCamera CameraTarget",
            "pipeline Configure: SetGlobalVector configure 250 <0, 0, 0, 0>", "pipeline marker: SetGlobalVector 250 <0, 0, 0, 0>",
            "scene order layers",
            "pipeline Configure: SetGlobalVector configure 500 <0, 0, 0, 0>", "pipeline marker: SetGlobalVector 500 <0, 0, 0, 0>",
            "quad blue",
            "pipeline Configure: SetGlobalVector configure 550 <0, 0, 0, 0>", "pipeline marker: SetGlobalVector 550 <0, 0, 0, 0>",
            "pipeline marker: GetTemporaryRT _Leak 64x32 depth 0 Bilinear",
            "quad red",
        }, seen);
    }

    [Fact]
    public void Without_a_pipeline_cameras_still_draw_their_canvases_and_a_canvas_without_a_rendering_camera_is_an_overlay()
    {
        // No pipeline is set here, so no marker lines are expected.
        using var host = new HeadlessHost();
        var camera = AddCamera("plain", 0);
        var canvas = UIKit.Canvas("world", order: 0);
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        UIKit.Image("world image", canvas.Transform, 0, 0, 10, 10, Color.Blue);
        // Order -5 would put this canvas before the world canvas at 0, but while the camera
        // renders, its canvas is drawn with it and so comes first.
        var hud = UIKit.Canvas("hud", order: -5);
        UIKit.Image("hud image", hud.Transform, 0, 0, 10, 10, Color.Red);

        host.Step();
        Assert.Equal(new[] { "scene order plain", "quad blue", "quad red" }, host.Recorder.LastFrame.Select(Describe).OfType<string>());
        // With its camera off, the world canvas falls back to being an overlay, and -5 now sorts
        // before 0. The scene line goes too, as no camera renders.
        camera.Enabled = false;
        host.Step();
        // Sorting order decides again once both are overlays.
        Assert.Equal(new[] { "quad red", "quad blue" }, host.Recorder.LastFrame.Select(Describe).OfType<string>());
    }

    /// <summary>
    /// Commands that map to null are dropped by the callers' OfType. Clean-up steps of the pipeline
    /// fail the guard and end up there as well.
    /// </summary>
    private static string? Describe(RenderCommand c) => c.Kind switch
    {
        "pipeline" when c.Step!.Buffer != "FrameCleanup" => "pipeline " + c.Step,
        "quad" => c.Color == Color.Blue ? "quad blue" : c.Color == Color.Red ? "quad red" : "quad other",
        "text" => c.Text,
        _ => null,
    };
}
