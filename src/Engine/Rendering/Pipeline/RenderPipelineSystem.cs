using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>The frame system that renders the enabled base cameras (and their overlay stacks) through the active pipeline.</summary>
internal sealed class RenderPipelineSystem : IFrameSystem
{
    public static void Register()
    {
        FrameSystems.Register(() => new RenderPipelineSystem());
        EngineHost.Started += _ =>
        {
            Camera.ResetRegistry();
            Renderer.ResetRegistry();
            QualitySettings.RenderPipeline = null;
            RenderPipelineLog.Clear();
        };
    }

    public void OnRender(IRenderDevice device)
    {
        if (QualitySettings.RenderPipeline == null) return;
        var cameras = Camera.LiveCameras();
        cameras.RemoveAll(c => c.RenderType != CameraRenderType.Base);
        cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var cam in cameras)
        {
            Render(cam, device);
            foreach (var overlay in cam.Stack)
                if (overlay.Alive() && overlay.IsActiveAndEnabled && overlay.RenderType == CameraRenderType.Overlay) Render(overlay, device);
        }
    }

    public static void RenderCamera(Camera camera) => Render(camera, EngineHost.Current?.Device);

    private static void Render(Camera camera, IRenderDevice? device)
    {
        var pipeline = QualitySettings.RenderPipeline;
        if (pipeline == null || !camera.Alive()) return;
        pipeline.DefaultRenderer.RenderCamera(camera, device);
    }
}
