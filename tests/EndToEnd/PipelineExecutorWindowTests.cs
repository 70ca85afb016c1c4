/*
 * Runs a custom render pass on a real window device and verifies the result by exact pixel
 * colours. The scene has a red camera background, a green upper half drawn through the camera and
 * a blue corner on a separate overlay canvas. The feature creates its pass once and enqueues it;
 * the pass inverts the camera's picture, copies it to a temporary target and back through a broken
 * shader. The screenshot must show red and green inverted and blue unchanged, and the log must
 * hold one compile error.
 */
using System.Numerics;
using EndToEnd.Tests.Support;
using Engine;
using Engine.Hosting.Window;
using Engine.Rendering;
using Engine.UI;
using FrameWork;

namespace EndToEnd.Tests;

/// <summary>The window device running pipeline commands on the GPU, read back from its screenshot.</summary>
public sealed class PipelineExecutorWindowTests : IDisposable
{
    private const int Width = 320, Height = 180;
    private readonly TempFolder _folder = new("executor");

    public void Dispose() => _folder.Dispose();

    /// <summary>Inverts the camera's picture in place, then sends it through a temporary and a shader that does not compile.</summary>
    private sealed class InvertInPlace : ScriptableRendererFeature
    {
        private sealed class Pass(Material invert, Material broken) : ScriptableRenderPass
        {
            /// <summary>
            /// The numeric id names the temporary target both when it is allocated and when it is
            /// used in the blits.
            /// </summary>
            private static readonly int Temp = Shader.PropertyToID("_ExecutorTemp");

            public override void Execute(ScriptableRenderContext context, ref RenderingData data)
            {
                var cmd = CommandBufferPool.Get("executor");
                cmd.SetGlobalVector("unused", Vector4.One);
                // Source and target are the same picture. A shader cannot reliably sample the
                // texture it is drawing to, so the device has to keep the two apart for the
                // inversion to come out right.
                cmd.Blit(RenderTargetIdentifier.CameraTarget, RenderTargetIdentifier.CameraTarget, invert, 0);
                // Has the camera target's own size, so copying there and back does not rescale the
                // picture.
                cmd.GetTemporaryRT(Temp, data.CameraData.CameraTargetDescriptor.Width, data.CameraData.CameraTargetDescriptor.Height, 0, FilterMode.Bilinear);
                cmd.Blit(RenderTargetIdentifier.CameraTarget, new RenderTargetIdentifier(Temp));
                // The shader cannot compile, and the test expects a plain copy in its place: the
                // inverted picture must survive this step.
                cmd.Blit(new RenderTargetIdentifier(Temp), RenderTargetIdentifier.CameraTarget, broken, 0);
                context.ExecuteCommandBuffer(cmd);
                // Returned only after the context has taken the commands, because a pooled buffer
                // may be handed out again.
                CommandBufferPool.Release(cmd);
            }
        }

        private Pass? _pass;

        public override void Create()
        {
            var invert = new Material(EffectShaders.CreateGreyInvertShader());
            invert.SetFloat("_InvertColor", 1f);
            var broken = new Material(new Shader("Broken", new[] { new ShaderPass { Name = "Broken", VertexSource = EffectShaders.QuadVertex, FragmentSource = "#version 330\nthis does not compile" } }));
            // Runs after the scene is drawn, so the background and the green half are already in
            // the picture to be inverted.
            _pass = new Pass(invert, broken) { PassEvent = RenderPassEvent.BeforeRenderingPostProcessing };
        }

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData data) => renderer.EnqueuePass(_pass!);
    }

    [SkippableFact]
    public void A_blit_onto_its_own_source_inverts_in_place_and_a_shader_that_fails_copies_plainly_once_reported()
    {
        string png = Path.Combine(_folder, "executor.png");
        using var log = new LogCapture();
        // Declared before the host, so it is disposed after it: the window needs its display until
        // it closes.
        using (VirtualDisplay.StartForThisProcessOrSkip(Width, Height))
        using (var host = new WindowHost(new WindowHostOptions { Width = Width, Height = Height, Resizable = false, Title = "executor test" }))
        {
            QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { new InvertInPlace() }));
            var camera = new SceneObject("cam").AddComponent<Camera>();
            camera.BackgroundColor = Color.Red;
            var root = SceneObject.CreateUI("Scene");
            root.RectTransform!.Stretch();
            var canvas = root.AddComponent<Canvas>();
            // Drawing through the camera puts this canvas into the picture the pass inverts,
            // unlike the Hud canvas further down, which is given no camera.
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            var top = SceneObject.CreateUI("Top", root.Transform);
            // Anchors from (0, 0.5) to (1, 1) with no extra size cover the upper half, 320 by 90
            // pixels.
            top.RectTransform!.AnchorMin = new Vector2(0, 0.5f);
            top.RectTransform.AnchorMax = Vector2.One;
            top.RectTransform.SizeDelta = Vector2.Zero;
            top.AddComponent<Image>().Color = Color.Green;
            // A UI quad after the cameras: drawn over the effect, untouched by it.
            var hud = SceneObject.CreateUI("Hud");
            hud.RectTransform!.Stretch();
            hud.AddComponent<Canvas>();
            var corner = SceneObject.CreateUI("Corner", hud.Transform);
            // Anchors and pivot at the bottom-left place the square at x 0 to 19 and, counted from
            // the top of the image, y 160 to 179.
            corner.RectTransform!.AnchorMin = corner.RectTransform.AnchorMax = Vector2.Zero;
            corner.RectTransform.Pivot = Vector2.Zero;
            corner.RectTransform.SizeDelta = new Vector2(20, 20);
            corner.AddComponent<Image>().Color = Color.Blue;

            host.Step(4);
            // This only requests the capture; the following step renders the frame that is saved.
            host.RaylibDevice.CaptureNextFrame(png);
            host.Step();
        }

        var image = PngImage.Load(png);
        // Green (0, 255, 0) inverts to (255, 0, 255). The check has no tolerance, so a second
        // inversion or a blend would fail.
        Assert.Equal((255, 0, 255), Rgb(image[Width / 2, 20])); // green on top, inverted
        Assert.Equal((0, 255, 255), Rgb(image[Width / 2, Height - 40])); // red below, inverted
        // The point (5, 175) lies inside the blue square, which would be yellow had the effect
        // reached it.
        Assert.Equal((0, 0, 255), Rgb(image[5, Height - 5])); // the overlay canvas, bottom-left
        // Several frames ran with the broken shader, yet exactly one error may name it: a failed
        // compile is not reported again for each frame.
        Assert.Single(log.TextsOf(LogType.Error), e => e.Contains("Broken") && e.Contains("did not compile"));
    }

    private static (int R, int G, int B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}
