using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>The recording device's side of the render pipeline: its temporary targets and the log of the pipeline's steps.</summary>
public partial class RecordingDevice
{
    /// <summary>The log keeps at most this many steps; past it the older half is dropped.</summary>
    private const int PipelineCapacity = 10_000;

    private readonly List<ExecutedCommand> _pipeline = new();

    /// <summary>The temporary targets the executed commands asked for, kept as the window's executor keeps them.</summary>
    public RenderTargetTable<RenderTextureDescriptor> Targets { get; } = new(static (d, _) => d, static _ => { });

    /// <summary>
    /// The pipeline's steps since this device was made or <see cref="ClearPipeline"/> was called,
    /// oldest first: each camera's start, every command executed and every draw of renderers.
    /// </summary>
    public IReadOnlyList<ExecutedCommand> Pipeline => _pipeline;

    public void ClearPipeline() => _pipeline.Clear();

    public virtual void Execute(string buffer, PipelineCommand command)
    {
        if (command.Op == PipelineOp.GetTemporaryRT) Targets.Get(command.Dest.NameId, command.Descriptor, command.Filter);
        else if (command.Op == PipelineOp.ReleaseTemporaryRT) Targets.Release(command.Dest.NameId);
    }

    public virtual void EndCamera(Camera camera) => Targets.ReleaseAll();

    /// <summary>Logs a step of the pipeline, and puts it among the frame's commands where it happened.</summary>
    internal void Record(ExecutedCommand step)
    {
        if (_pipeline.Count >= PipelineCapacity) _pipeline.RemoveRange(0, _pipeline.Count / 2);
        _pipeline.Add(step);
        Commands.Add(new RenderCommand("pipeline", Array.Empty<Vector2>(), Color.White, Step: step));
    }
}

/// <summary>
/// A step of the pipeline as the recording device saw it: the command, its camera and its buffer
/// (empty for the camera's start and its draws). A draw of renderers also says what it filtered by
/// and how many renderers it drew.
/// </summary>
public sealed record ExecutedCommand(Camera Camera, string Buffer, PipelineCommand Command)
{
    public FilteringSettings Filtering { get; init; }

    public int Drawn { get; init; }

    public override string ToString() => Command.Op == PipelineOp.DrawRenderers
        ? $"{Buffer}: {Command} queues {Filtering.RenderQueueRange.LowerBound}-{Filtering.RenderQueueRange.UpperBound} layers {Filtering.LayerMask} renderingLayers {Filtering.RenderingLayerMask} drew {Drawn}"
        : $"{Buffer}: {Command}";
}
