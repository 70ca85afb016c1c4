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
            Volume.ResetRegistry();
            VolumeManager.Reset();
            QualitySettings.RenderPipeline = null;
            QualitySettings.ResetTextureLimit();
            RenderPipelineLog.Clear();
        };
    }

    public void OnRender(IRenderDevice device)
    {
        foreach (var cam in FrameCameras())
        {
            try { Render(cam, device); } catch (Exception e) { Log.Exception(e); }
        }
        CameraDrawSteps.DrawOverlay(device);
    }

    /// <summary>The cameras of one frame in the order they render.</summary>
    internal static List<Camera> FrameCameras()
    {
        var bases = Camera.LiveCameras();
        bases.RemoveAll(c => c.RenderType != CameraRenderType.Base);
        var ordered = bases.Select((c, i) => (c, i)).OrderBy(x => x.c.Depth).ThenBy(x => x.i).Select(x => x.c).ToList();
        var frame = new List<Camera>();
        foreach (var cam in ordered)
        {
            frame.Add(cam);
            foreach (var overlay in cam.Stack)
                if (overlay.Alive() && overlay.IsActiveAndEnabled && overlay.SceneObject.IsLive && overlay.RenderType == CameraRenderType.Overlay && !frame.Contains(overlay))
                    frame.Add(overlay);
        }
        return frame;
    }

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
            pipeline.DefaultRenderer.RenderCamera(camera, device);
            return;
        }
        device.BeginCamera(camera);
        try
        {
            CameraDrawSteps.DrawScene(camera, device);
            CameraDrawSteps.DrawCanvases(camera, device);
        }
        finally
        {
            device.EndCamera(camera);
        }
    }
}
