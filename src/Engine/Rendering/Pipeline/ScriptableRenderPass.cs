namespace Engine.Rendering;

/// <summary>A pass of a camera's frame, enqueued by a feature and run in the order of its event.</summary>
public abstract class ScriptableRenderPass
{
    public RenderPassEvent PassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    /// <summary>The colour target <see cref="ConfigureTarget"/> chose for this camera; none draws into the camera's target.</summary>
    public RenderTargetIdentifier? ColorAttachment { get; private set; }

    public RenderTargetIdentifier? DepthAttachment { get; private set; }

    public ClearFlag ClearFlag { get; private set; }

    public Color ClearColor { get; private set; }

    /// <summary>Draws of this pass go to these targets (from <see cref="Configure"/>; forgotten before the next camera's).</summary>
    public void ConfigureTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        ColorAttachment = color;
        DepthAttachment = depth;
    }

    /// <summary>Clears the configured targets before the pass executes.</summary>
    public void ConfigureClear(ClearFlag flag, Color color)
    {
        ClearFlag = flag;
        ClearColor = color;
    }

    /// <summary>Back to the camera's target without a clear; the renderer does this before each <see cref="Configure"/>.</summary>
    internal void ResetTarget()
    {
        ColorAttachment = null;
        DepthAttachment = null;
        ClearFlag = ClearFlag.None;
        ClearColor = Color.Clear;
    }

    /// <summary>Prepares the pass's targets for the camera, just before <see cref="Execute"/>; the buffer is executed when it holds commands.</summary>
    public virtual void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor) { }

    /// <summary>Records and executes the pass's work for the camera in <paramref name="renderingData"/>.</summary>
    public abstract void Execute(ScriptableRenderContext context, ref RenderingData renderingData);

    /// <summary>Releases what the pass took for the frame (temporary targets), once per camera after every pass ran.</summary>
    public virtual void FrameCleanup(CommandBuffer cmd) { }
}

/// <summary>A named part of a renderer that adds passes to the cameras it renders while it is active.</summary>
public abstract class ScriptableRendererFeature : Asset, IDisposable
{
    private bool _active = true;

    public bool IsActive => _active;

    public void SetActive(bool active) => _active = active;

    /// <summary>Builds the feature's passes; called when the renderer takes the feature.</summary>
    public abstract void Create();

    public abstract void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }
}
