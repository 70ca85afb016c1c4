using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws the enabled canvases onto the render device, batches in sorting order, graphics in
/// hierarchy order: camera-mode canvases inside their camera's frame, the others after every camera.
/// The UI is prepared and collected once per frame, before the cameras render.
/// </summary>
internal sealed class CanvasDrawSystem : IFrameSystem
{
    // The frame collected at this frame's render phase; outside it (a camera rendered on demand) it is collected anew.
    private static UIFrame? _frame;

    static CanvasDrawSystem()
    {
        CameraDrawSteps.CameraCanvases = DrawCamera;
        CameraDrawSteps.OverlayCanvases = DrawOverlay;
    }

    public void OnRender(IRenderDevice device)
    {
        UIPass.Prepare();
        _frame = UIFrame.Collect();
    }

    private static void DrawCamera(Camera camera, IRenderDevice device)
    {
        var frame = _frame ?? UIFrame.Collect();
        var context = new UIDrawContext(device);
        foreach (var batch in frame.Batches)
            if (batch.Canvas.DrawingCamera == camera) Draw(batch, context);
    }

    private static void DrawOverlay(IRenderDevice device)
    {
        var frame = _frame ?? UIFrame.Collect();
        _frame = null;
        var drawn = RenderPipelineSystem.FrameCameras();
        var context = new UIDrawContext(device);
        foreach (var batch in frame.Batches)
        {
            var camera = batch.Canvas.DrawingCamera;
            if (camera == null || !drawn.Contains(camera)) Draw(batch, context);
        }
    }

    private static void Draw(UIBatch batch, UIDrawContext context)
    {
        var device = context.Device;
        Rect? clip = null;
        foreach (var item in batch.Items)
        {
            if (item.Clip != clip)
            {
                if (clip != null) device.PopClip();
                clip = item.Clip;
                if (clip is { } c) device.PushClip(c);
            }
            if (item.Alpha <= 0f || !item.Graphic.IsAlive) continue;
            context.Alpha = item.Alpha;
            try { item.Graphic.OnDraw(context); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (clip != null) device.PopClip();
    }
}
