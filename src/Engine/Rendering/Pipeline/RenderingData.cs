namespace Engine.Rendering;

/// <summary>When in a camera's frame a pass runs; passes run in ascending order.</summary>
public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingShadows = 50,
    AfterRenderingShadows = 100,
    BeforeRenderingPrePasses = 150,
    AfterRenderingPrePasses = 200,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingSkybox = 350,
    AfterRenderingSkybox = 400,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}

/// <summary>The camera being rendered.</summary>
public struct CameraData
{
    public Camera Camera;
    public RenderTextureDescriptor CameraTargetDescriptor;
    public bool IsSceneViewCamera;
    public CameraRenderType RenderType;

    /// <summary>The camera's post-processing switch.</summary>
    public bool PostProcessEnabled;

    /// <summary>The renderer rendering the camera (its colour target is the camera's picture).</summary>
    public ScriptableRenderer? Renderer;
}

/// <summary>What a pass may know about the frame it renders.</summary>
public struct RenderingData
{
    public CameraData CameraData;
}

/// <summary>Render queues a draw covers.</summary>
public readonly record struct RenderQueueRange(int LowerBound, int UpperBound)
{
    public static readonly RenderQueueRange All = new(0, 5000);
    public static readonly RenderQueueRange Opaque = new(0, 2500);
    public static readonly RenderQueueRange Transparent = new(2501, 5000);
}

/// <summary>Which renderers a draw takes: render queues, object layers and rendering layers.</summary>
public readonly record struct FilteringSettings(RenderQueueRange RenderQueueRange, int LayerMask = -1, uint RenderingLayerMask = uint.MaxValue)
{
    /// <summary>Whether objects drawn for motion vectors are left out (they never are here; kept for passes that set it).</summary>
    public bool ExcludeMotionVectorObjects { get; init; }
}
