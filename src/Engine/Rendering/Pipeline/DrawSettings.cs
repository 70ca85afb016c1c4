namespace Engine.Rendering;

/// <summary>Names a shader pass by its "LightMode" tag.</summary>
public readonly record struct ShaderTagId(string Name)
{
    public const string LightModeTag = "LightMode";

    /// <summary>The tag of passes that name none.</summary>
    public const string DefaultUnlitName = "DefaultUnlit";
    public const string ForwardName = "Forward";
    public const string ForwardOnlyName = "ForwardOnly";

    public static readonly ShaderTagId DefaultUnlit = new(DefaultUnlitName);
    public static readonly ShaderTagId Forward = new(ForwardName);
    public static readonly ShaderTagId ForwardOnly = new(ForwardOnlyName);

    /// <summary>The tags a pipeline draws by default, in this order.</summary>
    public static IReadOnlyList<ShaderTagId> Defaults { get; } = new[] { DefaultUnlit, Forward, ForwardOnly };

    public override string ToString() => Name;
}

/// <summary>What renderers are sorted by within one draw.</summary>
[Flags]
public enum SortingCriteria
{
    None = 0,
    SortingLayer = 1,
    RenderQueue = 2,
    BackToFront = 4,
    QuantizedFrontToBack = 8,
    OptimizeStateChanges = 16,
    CanvasOrder = 32,
    RendererPriority = 64,
    /// <summary>Sorting layer, render queue, back to front, with state changes kept low (23).</summary>
    CommonTransparent = SortingLayer | RenderQueue | BackToFront | OptimizeStateChanges,
    /// <summary>Sorting layer, render queue, front to back (59).</summary>
    CommonOpaque = SortingLayer | RenderQueue | QuantizedFrontToBack | OptimizeStateChanges | CanvasOrder,
}

/// <summary>
/// How renderers are drawn: the shader pass tags a draw takes (a renderer draws when its material's
/// shader has a pass with one of them), the sorting, and an optional material drawn in place of each
/// renderer's own. Default settings name no tag and draw nothing.
/// </summary>
public struct DrawingSettings
{
    private List<ShaderTagId>? _tags;

    public DrawingSettings(ShaderTagId first, SortingCriteria sorting)
    {
        _tags = new List<ShaderTagId> { first };
        Sorting = sorting;
        OverrideMaterial = null;
        OverrideMaterialPassIndex = 0;
    }

    public SortingCriteria Sorting { get; set; }

    public Material? OverrideMaterial { get; set; }

    public int OverrideMaterialPassIndex { get; set; }

    public readonly IReadOnlyList<ShaderTagId> ShaderTags => (IReadOnlyList<ShaderTagId>?)_tags ?? Array.Empty<ShaderTagId>();

    /// <summary>Sets the tag at <paramref name="index"/> (the list grows to hold it).</summary>
    public void SetShaderPassName(int index, ShaderTagId tag)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _tags ??= new List<ShaderTagId>();
        while (_tags.Count <= index) _tags.Add(default);
        _tags[index] = tag;
    }

    /// <summary>Whether a material's shader has a pass this draw takes.</summary>
    public readonly bool Takes(Material? material)
    {
        if (_tags == null || _tags.Count == 0) return false;
        if (material == null)
            return _tags.Contains(ShaderTagId.DefaultUnlit);
        foreach (var pass in material.Shader.Passes)
            if (_tags.Contains(new ShaderTagId(pass.LightMode))) return true;
        return material.Shader.Passes.Count == 0 && _tags.Contains(ShaderTagId.DefaultUnlit);
    }
}

/// <summary>How a depth or stencil value is compared with the stored one (values as the GPU numbers them).</summary>
public enum CompareFunction { Disabled = 0, Never = 1, Less = 2, Equal = 3, LessEqual = 4, Greater = 5, NotEqual = 6, GreaterEqual = 7, Always = 8 }

/// <summary>What a stencil test does to the stored value.</summary>
public enum StencilOp { Keep = 0, Zero = 1, Replace = 2, IncrementSaturate = 3, DecrementSaturate = 4, Invert = 5, IncrementWrap = 6, DecrementWrap = 7 }

/// <summary>Render state overrides of a draw.</summary>
[Flags]
public enum RenderStateMask { Nothing = 0, Blend = 1, Raster = 2, Depth = 4, Stencil = 8, Everything = 15 }

/// <summary>Depth writing and testing of a draw; the default writes and passes less-or-equal.</summary>
public readonly record struct DepthState(bool WriteEnabled = true, CompareFunction CompareFunction = CompareFunction.LessEqual)
{
    public static DepthState Default => new(true, CompareFunction.LessEqual);
}

/// <summary>Stencil testing of a draw; the default is off, always passing and keeping the stored value.</summary>
public readonly record struct StencilState(
    bool Enabled = false,
    byte ReadMask = 255,
    byte WriteMask = 255,
    CompareFunction CompareFunction = CompareFunction.Always,
    StencilOp PassOperation = StencilOp.Keep,
    StencilOp FailOperation = StencilOp.Keep,
    StencilOp ZFailOperation = StencilOp.Keep)
{
    public static StencilState Default => new(false, 255, 255, CompareFunction.Always, StencilOp.Keep, StencilOp.Keep, StencilOp.Keep);

    public StencilState SetCompareFunction(CompareFunction f) => this with { CompareFunction = f };
    public StencilState SetPassOperation(StencilOp op) => this with { PassOperation = op };
    public StencilState SetFailOperation(StencilOp op) => this with { FailOperation = op };
    public StencilState SetZFailOperation(StencilOp op) => this with { ZFailOperation = op };
}

/// <summary>The depth and stencil state a draw uses in place of the materials' own, for the parts its mask names.</summary>
public struct RenderStateBlock
{
    public RenderStateBlock(RenderStateMask mask)
    {
        Mask = mask;
        DepthState = DepthState.Default;
        StencilState = StencilState.Default;
        StencilReference = 0;
    }

    public RenderStateMask Mask { get; set; }
    public DepthState DepthState { get; set; }
    public StencilState StencilState { get; set; }
    public int StencilReference { get; set; }

    public override readonly string ToString() =>
        $"mask {(int)Mask} depth {(DepthState.WriteEnabled ? "write" : "no-write")} {DepthState.CompareFunction} stencil {(StencilState.Enabled ? $"ref {StencilReference} {StencilState.CompareFunction} {StencilState.PassOperation}/{StencilState.FailOperation}/{StencilState.ZFailOperation}" : "off")}";
}
