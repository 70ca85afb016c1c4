using System.Numerics;

namespace Engine.Rendering;

/// <summary>A list of rendering commands, recorded now and executed by a <see cref="ScriptableRenderContext"/>.</summary>
public sealed class CommandBuffer
{
    /// <summary>
    /// Kept in call order, since a later command can depend on an earlier one, as a blit does on
    /// its temporary target.
    /// </summary>
    private readonly List<PipelineCommand> _commands = new();

    public CommandBuffer(string name = "") => Name = name ?? string.Empty;

    public string Name { get; set; }

    /// <summary>
    /// A live view, not a copy: Clear empties it for anyone still holding it.
    /// </summary>
    public IReadOnlyList<PipelineCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void GetTemporaryRT(int nameId, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Point) =>
        _commands.Add(new PipelineCommand(PipelineOp.GetTemporaryRT, Dest: new RenderTargetIdentifier(nameId), Descriptor: descriptor, Filter: filter));

    /// <summary>A temporary target of the given size; a size below one pixel is refused by the executor, so callers clamp.</summary>
    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0, FilterMode filter = FilterMode.Point,
        RenderTextureFormat format = RenderTextureFormat.Default) =>
        GetTemporaryRT(nameId, new RenderTextureDescriptor(width, height, depthBuffer, format), filter);

    public void ReleaseTemporaryRT(int nameId) =>
        _commands.Add(new PipelineCommand(PipelineOp.ReleaseTemporaryRT, Dest: new RenderTargetIdentifier(nameId)));

    /// <summary>Copies <paramref name="source"/> into <paramref name="dest"/>, through a material pass when given (-1: all passes).</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? material = null, int pass = -1) =>
        _commands.Add(new PipelineCommand(PipelineOp.Blit, source, dest, material, pass));

    public void SetGlobalVector(string name, Vector4 value) =>
        _commands.Add(new PipelineCommand(PipelineOp.SetGlobalVector, Property: name, Vector: value));

    public void SetGlobalTexture(string name, RenderTargetIdentifier texture) =>
        _commands.Add(new PipelineCommand(PipelineOp.SetGlobalTexture, texture, Property: name));

    public void SetRenderTarget(RenderTargetIdentifier target) =>
        _commands.Add(new PipelineCommand(PipelineOp.SetRenderTarget, Dest: target));

    public void ClearRenderTarget(bool depth, bool color, Color background) =>
        _commands.Add(new PipelineCommand(PipelineOp.ClearRenderTarget, Vector: new Vector4(background.R, background.G, background.B, background.A),
            Clear: (color ? ClearFlag.Color : ClearFlag.None) | (depth ? ClearFlag.Depth : ClearFlag.None)));

    /// <summary>Opens a named profiling sample (recorded only; it draws nothing).</summary>
    public void BeginSample(string name) => _commands.Add(new PipelineCommand(PipelineOp.BeginSample, Property: name));

    public void EndSample(string name) => _commands.Add(new PipelineCommand(PipelineOp.EndSample, Property: name));
}

/// <summary>Reuses command buffers between frames.</summary>
public static class CommandBufferPool
{
    /// <summary>
    /// Not locked, so Get and Release must not run on two threads at once.
    /// </summary>
    private static readonly Stack<CommandBuffer> Pool = new();

    public static CommandBuffer Get(string name = "")
    {
        // The last buffer released is the first reused. It still has its former name, so the name
        // is set each time.
        var cmd = Pool.Count > 0 ? Pool.Pop() : new CommandBuffer();
        cmd.Name = name ?? string.Empty;
        return cmd;
    }

    public static void Release(CommandBuffer cmd)
    {
        if (cmd == null) return;
        // Cleared before it is pooled, so Get returns no old commands. The caller must release a
        // buffer once and then drop it, or two users could end up sharing it.
        cmd.Clear();
        Pool.Push(cmd);
    }
}
