/*
 * Draws filtered renderers into a colour and a depth texture instead of the camera's target.
 * Create turns the feature's public fields into a configured pass, and AddRenderPasses enqueues
 * it. On the pass, Configure binds and clears both textures before Execute draws with the tags,
 * filter and state block prepared earlier. Both steps check the outputs through OutputMissing, so
 * a pass lacking either texture draws nothing.
 */
using Engine;
using Engine.Rendering;

public enum RenderQueueType { Opaque = 0, Transparent = 1 }

/// <summary>
/// Draws the renderers of chosen layers and shader pass tags into a colour and a depth texture,
/// optionally through an override material and with its own depth and stencil state.
/// </summary>
public class RenderToTextureFeature : ScriptableRendererFeature
{
    public string passTag = "RenderToTextureFeature";
    public RenderPassEvent Event = RenderPassEvent.AfterRenderingOpaques;
    public RenderTexture? colorOutput;
    public RenderTexture? depthOutput;
    public FilterSettings filterSettings = new();
    public DepthStateSettings depthStateSettings = new();
    public StencilStateData stencilSettings = new();
    public Material? overrideMaterial;
    public int overrideMaterialPassIndex;
    private RenderToTexturePass? m_RenderToTexturePass;

    public RenderToTexturePass? Pass => m_RenderToTexturePass;

    public sealed class FilterSettings
    {
        /// <summary>
        /// One bit per layer: the initial 0 selects no layer, so nothing is drawn until this is
        /// set.
        /// </summary>
        public int LayerMask;
        /// <summary>
        /// Null or empty makes the pass fall back to ShaderTagId.Defaults.
        /// </summary>
        public string[]? PassNames;
    }

    public sealed class DepthStateSettings
    {
        public bool overrideDepthState;
        public CompareFunction depthCompareFunction = CompareFunction.LessEqual;
        public bool enableWrite = true;
    }

    public override void Create()
    {
        // An event earlier than BeforeRenderingPrePasses is raised to it, and the field itself is
        // overwritten, so the warning does not repeat on the next Create unless the field is set
        // back.
        if (Event < RenderPassEvent.BeforeRenderingPrePasses)
        {
            Log.Warning($"RenderToTexture pass doesn't support event {Event}. Set to BeforeRenderingPrePasses.");
            Event = RenderPassEvent.BeforeRenderingPrePasses;
        }
        // The pass receives the values as they are now. Assigning another texture, material or
        // state to the feature later has no effect on this pass until Create runs again.
        m_RenderToTexturePass = new RenderToTexturePass(passTag, Event, filterSettings.PassNames, filterSettings.LayerMask)
        {
            colorOutput = colorOutput,
            depthOutput = depthOutput,
        };
        if (depthStateSettings.overrideDepthState)
            m_RenderToTexturePass.SetDetphState(depthStateSettings.enableWrite, depthStateSettings.depthCompareFunction);
        if (stencilSettings.overrideStencilState)
            m_RenderToTexturePass.SetStencilState(stencilSettings.stencilReference, stencilSettings.stencilCompareFunction,
                stencilSettings.passOperation, stencilSettings.failOperation, stencilSettings.zFailOperation);
        m_RenderToTexturePass.overrideMaterial = overrideMaterial;
        m_RenderToTexturePass.overrideMaterialPassIndex = overrideMaterialPassIndex;
    }

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_RenderToTexturePass != null) renderer.EnqueuePass(m_RenderToTexturePass);
    }
}

/// <summary>The pass of <see cref="RenderToTextureFeature"/>: clears its two textures, then draws the filtered renderers into them.</summary>
public class RenderToTexturePass : ScriptableRenderPass
{
    private const string BaseSamplerName = "RenderToTexturePass";

    private FilteringSettings m_FilteringSettings;
    private readonly string m_ProfilerTag;
    private readonly ProfilingSampler m_ProfilingSampler;
    private readonly List<ShaderTagId> m_ShaderTagIdList = new();
    /// <summary>
    /// Holds the state that overrides the renderers' own; only the parts named in its Mask take
    /// effect.
    /// </summary>
    private RenderStateBlock m_RenderStateBlock;

    public RenderTexture? colorOutput;
    public RenderTexture? depthOutput;

    public RenderToTexturePass(string profilerTag, RenderPassEvent passEvent, IReadOnlyList<string>? passNames, int layerMask)
    {
        BaseSampler = new ProfilingSampler(BaseSamplerName);
        m_ProfilerTag = profilerTag;
        m_ProfilingSampler = new ProfilingSampler(profilerTag);
        PassEvent = passEvent;
        m_FilteringSettings = new FilteringSettings(RenderQueueRange.All, layerMask, uint.MaxValue) { ExcludeMotionVectorObjects = false };
        // Execute reads the tag at index 0 without a check, so the list must not stay empty; that
        // is why missing names are replaced by the defaults.
        if (passNames != null && passNames.Count > 0)
        {
            foreach (var name in passNames) m_ShaderTagIdList.Add(new ShaderTagId(name));
        }
        else
        {
            m_ShaderTagIdList.AddRange(ShaderTagId.Defaults);
        }
        // Raster and depth are in the mask from the start, so the block's depth state applies even
        // if SetDetphState is never called. Stencil joins only through SetStencilState.
        m_RenderStateBlock = new RenderStateBlock(RenderStateMask.Raster | RenderStateMask.Depth);
    }

    public ProfilingSampler BaseSampler { get; }

    public string ProfilerTag => m_ProfilerTag;

    public Material? overrideMaterial { get; set; }

    public int overrideMaterialPassIndex { get; set; }

    public IReadOnlyList<ShaderTagId> ShaderTags => m_ShaderTagIdList;

    public FilteringSettings FilteringSettings => m_FilteringSettings;

    public RenderStateBlock RenderStateBlock => m_RenderStateBlock;

    /// <summary>
    /// Replaces the whole depth state and leaves the other mask bits alone. Without a function it
    /// compares with Less, whereas the feature passes its own setting, which starts as LessEqual.
    /// </summary>
    public void SetDetphState(bool writeEnabled, CompareFunction function = CompareFunction.Less)
    {
        m_RenderStateBlock.Mask |= RenderStateMask.Depth;
        m_RenderStateBlock.DepthState = new DepthState(writeEnabled, function);
    }

    /// <summary>
    /// The three operations share one type, so a swapped argument would still compile: the order is
    /// pass, fail, then depth fail. What is not given here stays as in StencilState.Default.
    /// </summary>
    public void SetStencilState(int reference, CompareFunction compareFunction, StencilOp passOp, StencilOp failOp, StencilOp zFailOp)
    {
        var stencil = StencilState.Default with { Enabled = true };
        stencil = stencil.SetCompareFunction(compareFunction).SetPassOperation(passOp).SetFailOperation(failOp).SetZFailOperation(zFailOp);
        m_RenderStateBlock.Mask |= RenderStateMask.Stencil;
        m_RenderStateBlock.StencilReference = reference;
        m_RenderStateBlock.StencilState = stencil;
    }

    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        // With an output missing, neither target nor clear is set up, and Execute then makes the
        // same check and skips the drawing.
        if (OutputMissing("Default render target will be used.")) return;
        ConfigureTarget(colorOutput!, depthOutput!);
        // Colour, depth and stencil are all cleared, so nothing from the previous frame remains;
        // pixels no renderer covers end up black with zero alpha.
        ConfigureClear(ClearFlag.All, new Color(0, 0, 0, 0));
    }

    /// <summary>Warns, with what happens instead, when the colour or the depth output is missing.</summary>
    private bool OutputMissing(string instead)
    {
        // Colour is tested first, so when both are missing the warning names only Color.
        string? missing = colorOutput == null ? "Color" : depthOutput == null ? "Depth" : null;
        if (missing == null) return false;
        Log.Warning($"{missing} output is null. {instead}");
        return true;
    }

    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        if (OutputMissing("The render pass is skipped.")) return;
        // The constructor takes the first tag as index 0, so the loop adds the others from 1. The
        // CommonTransparent sorting covers opaque renderers too, because the filter accepts the
        // whole queue range.
        var drawing = new DrawingSettings(m_ShaderTagIdList[0], SortingCriteria.CommonTransparent);
        for (int i = 1; i < m_ShaderTagIdList.Count; i++) drawing.SetShaderPassName(i, m_ShaderTagIdList[i]);
        drawing.OverrideMaterial = overrideMaterial;
        drawing.OverrideMaterialPassIndex = overrideMaterialPassIndex;

        var cmd = CommandBufferPool.Get(m_ProfilerTag);
        try
        {
            using (new ProfilingScope(cmd, m_ProfilingSampler))
            {
                // DrawRenderers goes to the context, not to this buffer, so the opening profiling
                // marker must be submitted first for the draw to fall inside it. Clearing then
                // keeps that marker from being submitted again below.
                context.ExecuteCommandBuffer(cmd);
                cmd.Clear();
                context.DrawRenderers(drawing, m_FilteringSettings, m_RenderStateBlock);
            }
        }
        finally
        {
            // The scope has been disposed by now, so this submits the closing marker. Being in the
            // finally block, it also returns the buffer to the pool when drawing throws.
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}
