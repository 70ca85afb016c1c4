using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a pipeline command does.</summary>
public enum PipelineOp
{
    GetTemporaryRT,
    ReleaseTemporaryRT,
    Blit,
    SetGlobalVector,
    SetGlobalTexture,
    SetRenderTarget,
    ClearRenderTarget,
    BeginSample,
    EndSample,

    /// <summary>A camera starts rendering into <see cref="PipelineCommand.Dest"/>; only the recording device sees it.</summary>
    BeginCamera,

    /// <summary>The context drew renderers into <see cref="PipelineCommand.Dest"/>; only the recording device sees it.</summary>
    DrawRenderers,
}

/// <summary>
/// One recorded pipeline command. <see cref="Property"/> names the global value or the sample;
/// <see cref="Vector"/> is the global vector, or the clear colour (red, green, blue, alpha) with
/// <see cref="Clear"/> saying what is cleared.
/// </summary>
public sealed record PipelineCommand(
    PipelineOp Op,
    RenderTargetIdentifier Source = default,
    RenderTargetIdentifier Dest = default,
    Material? Material = null,
    int Pass = -1,
    string? Property = null,
    Vector4 Vector = default,
    RenderTextureDescriptor Descriptor = default,
    FilterMode Filter = FilterMode.Point,
    ClearFlag Clear = ClearFlag.None)
{
    public override string ToString() => Op switch
    {
        PipelineOp.Blit => Material == null ? $"Blit {Source} -> {Dest}" : $"Blit {Source} -> {Dest} via {Material.Name} pass {Pass}",
        PipelineOp.GetTemporaryRT => $"GetTemporaryRT {Dest} {Descriptor} {Filter}",
        PipelineOp.ReleaseTemporaryRT => $"ReleaseTemporaryRT {Dest}",
        PipelineOp.SetGlobalVector => $"SetGlobalVector {Property} {Vector}",
        PipelineOp.SetGlobalTexture => $"SetGlobalTexture {Property} {Source}",
        PipelineOp.SetRenderTarget or PipelineOp.BeginCamera or PipelineOp.DrawRenderers => $"{Op} {Dest}",
        PipelineOp.ClearRenderTarget => $"ClearRenderTarget {Clear} {Vector}",
        PipelineOp.BeginSample or PipelineOp.EndSample => $"{Op} {Property}",
        _ => Op.ToString(),
    };
}
