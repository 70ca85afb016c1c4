namespace Engine.Rendering;

/// <summary>
/// Executes command buffers for one camera: each command goes to the frame log of
/// <see cref="RenderPipelineLog"/> and to the device (the window's runs it on the GPU, the
/// recording device keeps it as a "pipeline" command).
/// </summary>
public sealed class ScriptableRenderContext
{
    private readonly IRenderDevice? _device;

    internal ScriptableRenderContext(Camera camera, IRenderDevice? device)
    {
        Camera = camera;
        _device = device;
    }

    public Camera Camera { get; }

    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        foreach (var c in cmd.Commands) Record(cmd.Name, c);
    }

    /// <summary>The target draws go to: the camera's, or the one a pass configured.</summary>
    public RenderTargetIdentifier CurrentTarget { get; internal set; } = RenderTargetIdentifier.CameraTarget;

    /// <summary>Draws the renderers the camera sees that the settings take, sorted, into <see cref="CurrentTarget"/>.</summary>
    public void DrawRenderers(DrawingSettings drawing, FilteringSettings filtering, RenderStateBlock stateBlock)
    {
        if (drawing.OverrideMaterial.Alive() && (drawing.OverrideMaterialPassIndex < 0 || drawing.OverrideMaterialPassIndex >= Math.Max(1, drawing.OverrideMaterial!.PassCount)))
            throw new ArgumentOutOfRangeException(nameof(drawing), $"override material {drawing.OverrideMaterial!.Name} has no pass {drawing.OverrideMaterialPassIndex}");
        var draws = SceneRendering.CollectDraws(Camera, drawing, filtering, stateBlock, CurrentTarget);
        int quads = draws.Count(d => d.Quad != null);
        Record("", new PipelineCommand("drawRenderers", Dest: CurrentTarget, Property: $"queues {filtering.RenderQueueRange.LowerBound}-{filtering.RenderQueueRange.UpperBound} layers {filtering.LayerMask} renderingLayers {filtering.RenderingLayerMask} drew {quads}"));
        if (_device == null) return;
        SceneRendering.Draw(draws, _device);
    }

    public void Submit() { }

    /// <summary>Marks the start of a camera's rendering into <paramref name="target"/>.</summary>
    internal void BeginCamera(RenderTargetIdentifier target)
    {
        CurrentTarget = target;
        Record("", new PipelineCommand("beginCamera", Dest: target));
    }

    private void Record(string buffer, PipelineCommand command)
    {
        RenderPipelineLog.Add(new ExecutedCommand(Camera, buffer, command));
        _device?.Execute(buffer, command);
    }
}

/// <summary>A command as it was executed, with its camera and buffer name.</summary>
public sealed record ExecutedCommand(Camera Camera, string Buffer, PipelineCommand Command);

/// <summary>The commands the pipeline executed, for tests and debugging; emptied at each host start and on demand.</summary>
public static class RenderPipelineLog
{
    private static readonly List<ExecutedCommand> Commands = new();

    /// <summary>Keeps at most this many entries (older ones are dropped).</summary>
    public static int Capacity { get; set; } = 10_000;

    public static IReadOnlyList<ExecutedCommand> Executed => Commands;

    public static void Clear() => Commands.Clear();

    internal static void Add(ExecutedCommand c)
    {
        if (Commands.Count >= Capacity) Commands.RemoveRange(0, Commands.Count / 2);
        Commands.Add(c);
    }
}
