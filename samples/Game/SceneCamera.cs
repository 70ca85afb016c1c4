using Engine;
using Engine.Rendering;
using FrameWork;

namespace Game;

/// <summary>
/// The sample game's scene camera: the main camera (tagged so). The UI root's camera stacks itself on
/// it as an overlay, so effects and the glass see the scene and the UI is drawn after them.
/// </summary>
public static class SceneCamera
{
    public const string ObjectName = "Main Camera";

    public static readonly Color Background = new(0.05f, 0.05f, 0.07f);

    /// <summary>The main camera, made once per run.</summary>
    public static Camera Ensure()
    {
        if (Camera.Main is { } existing) return existing;
        var go = new SceneObject(ObjectName) { Tag = Camera.MainCameraTag };
        EngineObject.KeepAcrossLoads(go);
        go.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.Depth = 0;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.RendererIndex = SceneRendererIndex();
        // The UI camera's AppendOverlay stacks it on this camera late in the frame, before drawing.
        return camera;
    }

    /// <summary>
    /// The first renderer of the pipeline without the glass blur: this camera renders before the UI
    /// camera, and a glass shot taken in its frame would miss the UI below the mask.
    /// </summary>
    private static int SceneRendererIndex()
    {
        var renderers = QualitySettings.RenderPipeline?.Renderers;
        if (renderers == null) return -1;
        for (int i = 0; i < renderers.Count; i++)
            if (RenderPipe.GetRenderFeature(renderers[i], nameof(GlassBlurRenderPassFeature)) == null) return i;
        return -1;
    }
}
