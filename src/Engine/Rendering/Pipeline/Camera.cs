namespace Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A base camera renders on its own; overlay cameras render after the base camera whose stack lists them.</summary>
public enum CameraRenderType { Base, Overlay }

/// <summary>
/// A camera. Enabled base cameras in loaded scenes are rendered every frame in ascending depth,
/// each followed by the overlay cameras of its <see cref="Stack"/>; <see cref="Render"/> renders
/// one at once. Projection: see Camera.Projection.cs.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly LiveSet<Camera> Registered = new();
    [Transient] private VolumeStack? _volumeStack;

    public float Depth;
    /// <summary>The layers this camera draws: scene renderers and the graphics of its canvases, by their object's layer.</summary>
    public int CullingMask = -1;

    /// <summary>
    /// Layers of its canvases' graphics that this camera draws after its last pass instead of at the
    /// canvas step, so a pass copying the picture (the glass) sees the UI below them, not them.
    /// </summary>
    public int LateCanvasLayers;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public RenderTexture? TargetTexture;

    /// <summary>Viewport in normalized screen coordinates.</summary>
    public Rect Rect = new(0, 0, 1, 1);

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = Color.Black;
    public CameraRenderType RenderType = CameraRenderType.Base;

    /// <summary>Overlay cameras rendered after this base camera, in order.</summary>
    public List<Camera> Stack = new();

    /// <summary>Which of the pipeline's renderers draws this camera; -1 takes the default one.</summary>
    public int RendererIndex = -1;

    /// <summary>Whether the pipeline's post-processing effects touch this camera's picture (off by default).</summary>
    public bool RenderPostProcessing;

    /// <summary>The volume values this camera renders with, blended from the global volumes before each render.</summary>
    public VolumeStack VolumeStack => _volumeStack ??= new VolumeStack();

    /// <summary>The first enabled camera tagged "MainCamera" in the loaded scenes, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Registered)
                if (c.IsActiveAndEnabled && c.SceneObject.IsLive && c.SceneObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera in the loaded scenes.</summary>
    public static IReadOnlyList<Camera> AllCameras => Registered.Items.Where(c => c.IsActiveAndEnabled && c.SceneObject.IsLive).ToList();

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, (int)(Screen.Width * Rect.Width));
    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, (int)(Screen.Height * Rect.Height));

    /// <summary>Renders this camera now through the active pipeline (nothing without one).</summary>
    public void Render() => RenderPipelineSystem.RenderCamera(this);

    internal override void OnHierarchyStateChanged() => Registered.Update(this, IsAlive && SceneObject.IsLive);

    private protected override void OnDetached() => Registered.Remove(this);

    internal static void ResetRegistry() => Registered.Clear();

    internal static List<Camera> LiveCameras(List<Camera> into)
    {
        foreach (var c in Registered)
            if (c.IsActiveAndEnabled && c.SceneObject.IsLive) into.Add(c);
        return into;
    }
}
