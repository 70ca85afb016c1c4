using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// The frame's rendering: every enabled base camera by ascending depth, each followed by the
/// overlay cameras of its stack, then the screen-overlay canvases. A camera renders through the
/// active pipeline's renderer, or, without a pipeline, clears, draws its scene and its canvases.
/// </summary>
internal sealed class RenderPipelineSystem : IFrameSystem
{
    public static void Register()
    {
        FrameSystems.Register(() => new RenderPipelineSystem());
        EngineHost.Started += _ =>
        {
            Camera.ResetRegistry();
            Renderer.ResetRegistry();
            Volume.ResetRegistry();
            VolumeManager.Reset();
            QualitySettings.RenderPipeline = null;
            QualitySettings.ResetTextureLimit();
        };
    }

    private readonly List<Camera> _frame = new();

    public void OnRender(IRenderDevice device)
    {
        foreach (var cam in FrameCameras(_frame))
        {
            try { Render(cam, device); } catch (Exception e) { Log.Exception(e); }
        }
        CameraDrawSteps.DrawOverlay(device);
    }

    /// <summary>The cameras of one frame in the order they render, written into <paramref name="frame"/>.</summary>
    internal static List<Camera> FrameCameras(List<Camera> frame)
    {
        frame.Clear();
        Camera.LiveCameras(Bases);
        Bases.RemoveAll(static c => c.RenderType != CameraRenderType.Base);
        // Insertion sort: stable on equal depths without allocating.
        for (int i = 1; i < Bases.Count; i++)
        {
            var cam = Bases[i];
            int j = i - 1;
            for (; j >= 0 && Bases[j].Depth > cam.Depth; j--) Bases[j + 1] = Bases[j];
            Bases[j + 1] = cam;
        }
        foreach (var cam in Bases)
        {
            frame.Add(cam);
            foreach (var overlay in cam.Stack)
                if (overlay.Alive() && overlay.IsActiveAndEnabled && overlay.SceneObject.IsLive && overlay.RenderType == CameraRenderType.Overlay && !frame.Contains(overlay))
                    frame.Add(overlay);
        }
        Bases.Clear();
        return frame;
    }

    private static readonly List<Camera> Bases = new();

    public static void RenderCamera(Camera camera)
    {
        var device = EngineHost.Current?.Device;
        if (device != null) Render(camera, device);
    }

    private static void Render(Camera camera, IRenderDevice device)
    {
        if (!camera.Alive()) return;
        var pipeline = QualitySettings.RenderPipeline;
        if (pipeline != null)
        {
            pipeline.RendererFor(camera).RenderCamera(camera, device);
            return;
        }
        device.BeginCamera(camera);
        try
        {
            CameraDrawSteps.DrawScene(camera, device);
            CameraDrawSteps.DrawCanvases(camera, device);
            CameraDrawSteps.DrawCanvases(camera, device, late: true);
        }
        finally
        {
            device.EndCamera(camera);
        }
    }
}
