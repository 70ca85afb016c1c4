using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws the enabled canvases onto the render device, batches in sorting order, graphics in
/// hierarchy order: camera-mode canvases inside their camera's frame, the others after every camera.
/// The UI is prepared once per frame, before the cameras render; the collection is the one the
/// event system shares.
/// </summary>
internal sealed class CanvasDrawSystem : IFrameSystem
{
    private static readonly List<Camera> DrawnCameras = new();
    private static UIDrawContext? _context;

    static CanvasDrawSystem()
    {
        CameraDrawSteps.CameraCanvases = DrawCamera;
        CameraDrawSteps.OverlayCanvases = DrawOverlay;
    }

    public void OnRender(IRenderDevice device)
    {
        UIPass.Prepare();
    }

    private static UIDrawContext Context(IRenderDevice device)
    {
        if (_context?.Device != device) _context = new UIDrawContext(device);
        return _context;
    }

    private static void DrawCamera(Camera camera, IRenderDevice device)
    {
        var frame = UIFrame.Shared.Update();
        var context = Context(device);
        foreach (var batch in frame.Batches)
            if (batch.Canvas.DrawingCamera == camera) Draw(frame, batch, context);
    }

    private static void DrawOverlay(IRenderDevice device)
    {
        var frame = UIFrame.Shared.Update();
        var drawn = RenderPipelineSystem.FrameCameras(DrawnCameras);
        var context = Context(device);
        foreach (var batch in frame.Batches)
        {
            var camera = batch.Canvas.DrawingCamera;
            if (camera == null || !drawn.Contains(camera)) Draw(frame, batch, context);
        }
    }

    private static void Draw(UIFrame frame, UIBatch batch, UIDrawContext context)
    {
        var device = context.Device;
        Rect? clip = null;
        foreach (var item in batch.Items)
        {
            var itemClip = frame.ClipOf(item);
            if (itemClip != clip)
            {
                if (clip != null) device.PopClip();
                clip = itemClip;
                if (clip is { } c) device.PushClip(c);
            }
            float alpha = frame.AlphaOf(item);
            if (alpha <= 0f || !item.Graphic.IsAlive) continue;
            context.Alpha = alpha;
            try { item.Graphic.OnDraw(context); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (clip != null) device.PopClip();
    }
}
