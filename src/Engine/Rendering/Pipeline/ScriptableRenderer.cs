namespace Engine.Rendering;

/// <summary>
/// Renders cameras: every active feature adds its passes, the passes run ordered by their event
/// (stable for equal events), each configured just before it executes; the scene is drawn after
/// the passes up to "before opaques", the camera's canvases after those up to "after
/// transparents" (the graphics on its late canvas layers after the last pass); then each pass cleans up through one command buffer and the device frees
/// whatever temporary target the camera still holds.
/// </summary>
public class ScriptableRenderer
{
    private readonly List<ScriptableRenderPass> _queue = new();
    private readonly List<ScriptableRenderPass> _sorted = new();

    public ScriptableRenderer(IEnumerable<ScriptableRendererFeature>? features = null)
    {
        if (features == null) return;
        foreach (var f in features) AddFeature(f);
    }

    /// <summary>The features in list order.</summary>
    protected List<ScriptableRendererFeature> rendererFeatures { get; } = new();

    public IReadOnlyList<ScriptableRendererFeature> Features => rendererFeatures;

    /// <summary>The colour target of the camera being rendered.</summary>
    public RenderTargetIdentifier CameraColorTarget { get; private set; } = RenderTargetIdentifier.CameraTarget;

    public void AddFeature(ScriptableRendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        rendererFeatures.Add(feature);
        feature.Create();
    }

    public void EnqueuePass(ScriptableRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        _queue.Add(pass);
    }

    /// <summary>The passes of the last rendered camera, in the order they ran.</summary>
    public IReadOnlyList<ScriptableRenderPass> LastPasses => _sorted;

    internal void RenderCamera(Camera camera, IRenderDevice? device)
    {
        _queue.Clear();
        var context = new ScriptableRenderContext(camera, device);
        var data = new RenderingData
        {
            CameraData = new CameraData
            {
                Camera = camera,
                CameraTargetDescriptor = new RenderTextureDescriptor(camera.PixelWidth, camera.PixelHeight, 24),
                RenderType = camera.RenderType,
                PostProcessEnabled = camera.RenderPostProcessing,
                Renderer = this,
            },
        };
        CameraColorTarget = camera.TargetTexture != null ? camera.TargetTexture : RenderTargetIdentifier.CameraTarget;
        VolumeManager.Instance.BeginCamera(camera);
        context.BeginCamera(CameraColorTarget);
        device?.BeginCamera(camera);
        try
        {
            foreach (var f in rendererFeatures)
                if (f.IsActive && f.IsAlive) f.AddRenderPasses(this, ref data);

            var order = _queue.Select((p, i) => (p, i)).OrderBy(x => (int)x.p.PassEvent).ThenBy(x => x.i).Select(x => x.p).ToList();
            _sorted.Clear();
            _sorted.AddRange(order);

            int next = RunPasses(context, ref data, 0, RenderPassEvent.BeforeRenderingOpaques);
            if (device != null) CameraDrawSteps.DrawScene(camera, device);
            next = RunPasses(context, ref data, next, RenderPassEvent.AfterRenderingTransparents);
            if (device != null) CameraDrawSteps.DrawCanvases(camera, device);
            RunPasses(context, ref data, next, (RenderPassEvent)int.MaxValue);
            if (device != null) CameraDrawSteps.DrawCanvases(camera, device, late: true);

            var cleanup = CommandBufferPool.Get("FrameCleanup");
            foreach (var pass in _sorted) pass.FrameCleanup(cleanup);
            context.ExecuteCommandBuffer(cleanup);
            CommandBufferPool.Release(cleanup);
        }
        finally
        {
            _queue.Clear();
            device?.EndCamera(camera);
            VolumeManager.Instance.EndCamera();
        }
    }

    private void RestoreCameraTarget(ScriptableRenderContext context)
    {
        var cmd = CommandBufferPool.Get("Configure");
        cmd.SetRenderTarget(CameraColorTarget);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
        context.CurrentTarget = CameraColorTarget;
    }

    /// <summary>Runs the sorted passes from <paramref name="from"/> whose event is at most <paramref name="last"/>; returns the next index.</summary>
    private int RunPasses(ScriptableRenderContext context, ref RenderingData data, int from, RenderPassEvent last)
    {
        int i = from;
        for (; i < _sorted.Count && _sorted[i].PassEvent <= last; i++)
        {
            var pass = _sorted[i];
            var configure = CommandBufferPool.Get("Configure");
            pass.ResetTarget();
            pass.Configure(configure, data.CameraData.CameraTargetDescriptor);
            if (pass.ColorAttachment is { } color)
            {
                configure.SetRenderTarget(color);
                if (pass.ClearFlag != ClearFlag.None)
                    configure.ClearRenderTarget((pass.ClearFlag & ClearFlag.Depth) != 0, (pass.ClearFlag & ClearFlag.Color) != 0, pass.ClearColor);
                context.CurrentTarget = color;
            }
            if (configure.Commands.Count > 0) context.ExecuteCommandBuffer(configure);
            CommandBufferPool.Release(configure);
            try
            {
                pass.Execute(context, ref data);
            }
            finally
            {
                if (pass.ColorAttachment != null) RestoreCameraTarget(context);
            }
        }
        return i;
    }
}

/// <summary>The pipeline settings of a quality level: its renderers, the first one by default.</summary>
public sealed class RenderPipelineAsset : Asset
{
    public RenderPipelineAsset(params ScriptableRenderer[] renderers)
    {
        if (renderers.Length == 0) renderers = new[] { new ScriptableRenderer() };
        Renderers = renderers.ToList();
    }

    public List<ScriptableRenderer> Renderers { get; }

    public int DefaultRendererIndex { get; set; }

    public ScriptableRenderer DefaultRenderer => Renderers[Math.Clamp(DefaultRendererIndex, 0, Renderers.Count - 1)];

    /// <summary>The renderer a camera picked by its index, or the default one (for -1 or an index the list lacks).</summary>
    public ScriptableRenderer RendererFor(Camera camera) =>
        camera.RendererIndex >= 0 && camera.RendererIndex < Renderers.Count ? Renderers[camera.RendererIndex] : DefaultRenderer;
}

/// <summary>Per-quality-level settings: the active render pipeline (none by default; reset with every host).</summary>
public static partial class QualitySettings
{
    public static RenderPipelineAsset? RenderPipeline { get; set; }
}
