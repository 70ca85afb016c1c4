namespace Engine.Rendering;

/// <summary>
/// Executes command buffers for one camera on the device (the window's runs them on the GPU).
/// Only a recording device also hears of every step, the camera's start and its draws included,
/// and keeps them in its pipeline log; other devices get no entry made for them.
/// </summary>
public sealed class ScriptableRenderContext
{
    private readonly IRenderDevice? _device;
    private readonly RecordingDevice? _recorder;

    internal ScriptableRenderContext(Camera camera, IRenderDevice? device)
    {
        Camera = camera;
        _device = device;
        _recorder = device as RecordingDevice;
    }

    public Camera Camera { get; }

    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        foreach (var c in cmd.Commands)
        {
            _recorder?.Record(new ExecutedCommand(Camera, cmd.Name, c));
            _device?.Execute(cmd.Name, c);
        }
    }

    /// <summary>The target draws go to: the camera's, or the one a pass configured.</summary>
    public RenderTargetIdentifier CurrentTarget { get; internal set; } = RenderTargetIdentifier.CameraTarget;

    /// <summary>Draws the renderers the camera sees that the settings take, sorted, into <see cref="CurrentTarget"/>.</summary>
    public void DrawRenderers(DrawingSettings drawing, FilteringSettings filtering, RenderStateBlock stateBlock)
    {
        if (drawing.OverrideMaterial.Alive() && (drawing.OverrideMaterialPassIndex < 0 || drawing.OverrideMaterialPassIndex >= Math.Max(1, drawing.OverrideMaterial!.PassCount)))
            throw new ArgumentOutOfRangeException(nameof(drawing), $"override material {drawing.OverrideMaterial!.Name} has no pass {drawing.OverrideMaterialPassIndex}");
        var draws = SceneRendering.CollectDraws(Camera, drawing, filtering, stateBlock, CurrentTarget);
        _recorder?.Record(new ExecutedCommand(Camera, "", new PipelineCommand(PipelineOp.DrawRenderers, Dest: CurrentTarget))
        {
            Filtering = filtering,
            Drawn = draws.Count(d => d.Quad != null),
        });
        if (_device == null) return;
        SceneRendering.Draw(draws, _device);
    }

    public void Submit() { }

    /// <summary>Marks the start of a camera's rendering into <paramref name="target"/>.</summary>
    internal void BeginCamera(RenderTargetIdentifier target)
    {
        CurrentTarget = target;
        _recorder?.Record(new ExecutedCommand(Camera, "", new PipelineCommand(PipelineOp.BeginCamera, Dest: target)));
    }
}
