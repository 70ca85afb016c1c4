namespace Engine.Rendering;

/// <summary>
/// Renders cameras: every active feature adds its passes, the passes run ordered by their event
/// (stable for equal events), then each pass cleans up through one command buffer.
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

    /// <summary>The camera's own scene: every renderer on a layer it sees, into its target.</summary>
    private static void DrawScene(ScriptableRenderContext context)
    {
        var target = context.CurrentTarget;
        context.CurrentTarget = context.Camera.TargetTexture != null ? context.Camera.TargetTexture : RenderTargetIdentifier.CameraTarget;
        context.DrawRenderers(SceneRendering.CameraDrawing, SceneDrawDefaults.Filtering, new RenderStateBlock(RenderStateMask.Nothing));
        context.CurrentTarget = target;
    }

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
            },
        };
        CameraColorTarget = camera.TargetTexture != null ? camera.TargetTexture : RenderTargetIdentifier.CameraTarget;
        context.BeginCamera(CameraColorTarget);
        foreach (var f in rendererFeatures)
            if (f.IsActive && f.IsAlive) f.AddRenderPasses(this, ref data);

        _sorted.Clear();
        _sorted.AddRange(_queue);
        var order = _sorted.Select((p, i) => (p, i)).OrderBy(x => (int)x.p.PassEvent).ThenBy(x => x.i).Select(x => x.p).ToList();
        _sorted.Clear();
        _sorted.AddRange(order);

        bool sceneDrawn = false;
        foreach (var pass in _sorted)
        {
            if (!sceneDrawn && pass.PassEvent > RenderPassEvent.BeforeRenderingOpaques)
            {
                DrawScene(context);
                sceneDrawn = true;
            }
            pass.Execute(context, ref data);
        }
        if (!sceneDrawn) DrawScene(context);
        var cleanup = CommandBufferPool.Get("FrameCleanup");
        foreach (var pass in _sorted) pass.FrameCleanup(cleanup);
        context.ExecuteCommandBuffer(cleanup);
        CommandBufferPool.Release(cleanup);
        _queue.Clear();
    }
}

/// <summary>The settings of the scene drawing every camera does after its passes up to "before opaques".</summary>
file static class SceneDrawDefaults
{
    public static readonly FilteringSettings Filtering = new(RenderQueueRange.All);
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
}

/// <summary>Per-quality-level settings: the active render pipeline (none by default; reset with every host).</summary>
public static class QualitySettings
{
    public static RenderPipelineAsset? RenderPipeline { get; set; }
}
