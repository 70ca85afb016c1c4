namespace Engine.Rendering;

/// <summary>What to clear of a pass's targets before it executes.</summary>
[Flags]
public enum ClearFlag { None = 0, Color = 1, Depth = 2, Stencil = 4, DepthStencil = Depth | Stencil, All = Color | Depth | Stencil }

/// <summary>A named sample of the frame's timing; here its begin and end are recorded with the commands.</summary>
public sealed class ProfilingSampler(string name)
{
    public string Name { get; } = name ?? string.Empty;
}

/// <summary>Opens a sample on a command buffer and closes it when disposed.</summary>
public readonly struct ProfilingScope : IDisposable
{
    private readonly CommandBuffer? _cmd;
    private readonly ProfilingSampler? _sampler;

    public ProfilingScope(CommandBuffer? cmd, ProfilingSampler? sampler)
    {
        _cmd = cmd;
        _sampler = sampler;
        if (cmd != null && sampler != null) cmd.BeginSample(sampler.Name);
    }

    public void Dispose()
    {
        if (_cmd != null && _sampler != null) _cmd.EndSample(_sampler.Name);
    }
}

/// <summary>The stencil part of a renderer's settings: whether to override, and the state to use.</summary>
public sealed class StencilStateData
{
    public bool overrideStencilState;
    public int stencilReference;
    public CompareFunction stencilCompareFunction = CompareFunction.Always;
    public StencilOp passOperation = StencilOp.Keep;
    public StencilOp failOperation = StencilOp.Keep;
    public StencilOp zFailOperation = StencilOp.Keep;
}
