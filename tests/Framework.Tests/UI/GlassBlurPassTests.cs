using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using FrameWork;
using Game;

namespace Framework.Tests.UI;

public class GlassBlurPassTests
{
    /// <summary>
    /// Only the name matters to the lookup, so this feature enqueues no pass.
    /// </summary>
    private sealed class NamedFeature : ScriptableRendererFeature
    {
        public NamedFeature(string name) => Name = name;
        public override void Create() { }
        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData) { }
    }

    private static (GlassBlurRenderPassFeature feature, Camera camera) Setup(HeadlessHost host, int cameras = 1)
    {
        var feature = new GlassBlurRenderPassFeature();
        feature.settings.blurMat = new Material(GlassShaders.CreateBlurShader());
        // Shot filters the log by this buffer name, so the two strings must stay equal.
        feature.settings.cmdName = "GlassBlur";
        QualitySettings.RenderPipeline = new RenderPipelineAsset(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));
        Camera first = null!;
        for (int i = 0; i < cameras; i++)
        {
            var cam = new SceneObject("cam" + i).AddComponent<Camera>();
            // Rising depth makes cam0 render first, and that is the camera handed back.
            cam.Depth = i;
            first ??= cam;
        }
        return (feature, first);
    }

    private static List<PipelineCommand> Shot(HeadlessHost host) =>
        host.Recorder.Pipeline.Where(c => c.Buffer == "GlassBlur").Select(c => c.Command).ToList();

    [Fact]
    public void Shot_offsets_double_per_stage_and_result_lands_in_quarter_texture()
    {
        using var host = new HeadlessHost(width: 1080, height: 2400);
        var (feature, _) = Setup(host);
        Assert.Equal((270, 600), (feature.blurRt!.Width, feature.blurRt.Height));
        GlassCtrl.takeShot = true;
        host.Step();
        var cmds = Shot(host);
        var offsets = cmds.Where(c => c.Op == PipelineOp.SetGlobalVector).Select(c => c.Vector).ToList();
        Assert.Equal(new[]
        {
            new Vector4(2f / 1080, 0, 0, 0), new Vector4(0, 2f / 2400, 0, 0),
            new Vector4(2f / 540, 0, 0, 0), new Vector4(0, 2f / 1200, 0, 0),
            new Vector4(2f / 270, 0, 0, 0), new Vector4(0, 2f / 600, 0, 0),
        }, offsets);
        // one copy in, three stages of four copies, one copy out
        Assert.Equal(1 + 12 + 1, cmds.Count(c => c.Op == PipelineOp.Blit));
        Assert.Equal(6, cmds.Count(c => c.Op == PipelineOp.Blit && c.Material == feature.settings.blurMat));
        Assert.All(cmds.Where(c => c.Op == PipelineOp.GetTemporaryRT), c => Assert.Equal((1080, 2400, 0), (c.Descriptor.Width, c.Descriptor.Height, c.Descriptor.DepthBufferBits)));
        Assert.Same(feature.blurRt, cmds[^1].Dest.Texture);
        Assert.False(GlassCtrl.takeShot);
        Assert.Contains(host.Recorder.LastFrame, c => c.Step is { Buffer: "GlassBlur", Command.Op: PipelineOp.Blit });
    }

    [Fact]
    public void Odd_screen_sizes_round_down()
    {
        using var host = new HeadlessHost(width: 1081, height: 2401);
        var (feature, _) = Setup(host);
        // 1081 / 4 is 270.25 and 2401 / 4 is 600.25; the fraction is cut off in both.
        Assert.Equal((270, 600), (feature.blurRt!.Width, feature.blurRt.Height));
    }

    [Fact]
    public void Without_a_request_nothing_is_recorded_but_temporaries_are_released()
    {
        using var host = new HeadlessHost();
        Setup(host);
        host.Step();
        Assert.Empty(Shot(host));
        var cleanup = host.Recorder.Pipeline.Where(c => c.Buffer == "FrameCleanup").Select(c => c.Command.Op).ToList();
        Assert.Equal(3, cleanup.Count(op => op == PipelineOp.ReleaseTemporaryRT));
    }

    [Fact]
    public void Only_the_first_camera_of_a_frame_takes_the_shot()
    {
        using var host = new HeadlessHost();
        var (_, first) = Setup(host, cameras: 2);
        GlassCtrl.takeShot = true;
        host.Step();
        var shots = host.Recorder.Pipeline.Where(c => c.Buffer == "GlassBlur").Select(c => c.Camera).Distinct().ToList();
        Assert.Equal(new[] { first }, shots);
    }

    [Fact]
    public void Glass_ctrl_requests_a_shot_every_frame_while_shown()
    {
        using var host = new HeadlessHost();
        Setup(host);
        var ctrl = new SceneObject("mask").AddComponent<GlassCtrl>();
        host.Step();
        ctrl.showGlass = true;
        host.Step(3);
        Assert.Equal(3, ctrl.realShowIndex);
        Assert.Equal(3, host.Recorder.Pipeline.Count(c => c.Command.Op == PipelineOp.DrawRenderers));
    }

    [Fact]
    public void Feature_lookup_prefers_the_exact_name()
    {
        // The first name also contains the full text searched for, so a plain substring search
        // would return it. Only when no name is equal, as for GlassBlur, does the first one
        // containing the text win; no match at all gives null.
        var renderer = new ScriptableRenderer(new ScriptableRendererFeature[]
        {
            new NamedFeature("MyGlassBlurRenderPassFeatureOld"), new NamedFeature("GlassBlurRenderPassFeature"), new NamedFeature("RadialBlur"),
        });
        Assert.Equal("GlassBlurRenderPassFeature", RenderPipe.GetRenderFeature(renderer, "GlassBlurRenderPassFeature")!.Name);
        Assert.Equal("MyGlassBlurRenderPassFeatureOld", RenderPipe.GetRenderFeature(renderer, "GlassBlur")!.Name);
        Assert.Null(RenderPipe.GetRenderFeature(renderer, "BasicEffect"));
    }

    [Fact]
    public void Passes_run_in_event_order()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        // The late feature is listed first, so the expected order can come only from sorting by
        // PassEvent and not from the list.
        var renderer = new ScriptableRenderer(new ScriptableRendererFeature[]
        {
            new PassFeature("late", RenderPassEvent.AfterRendering, order), new PassFeature("early", RenderPassEvent.BeforeRenderingOpaques, order),
        });
        QualitySettings.RenderPipeline = new RenderPipelineAsset(renderer);
        new SceneObject("cam").AddComponent<Camera>();
        host.Step();
        Assert.Equal(new[] { "early", "late" }, order);
    }

    /// <summary>
    /// A probe whose pass draws nothing and writes its name into the shared list when executed, so
    /// the list shows the order of execution.
    /// </summary>
    private sealed class PassFeature(string name, RenderPassEvent evt, List<string> order) : ScriptableRendererFeature
    {
        private sealed class P(string name, List<string> order) : ScriptableRenderPass
        {
            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) => order.Add(name);
        }

        private readonly P _pass = new(name, order) { PassEvent = evt };
        public override void Create() { }
        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);
    }
}
