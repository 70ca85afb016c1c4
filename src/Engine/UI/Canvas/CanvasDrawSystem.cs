using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws the enabled canvases onto the render device, batches in sorting order, graphics in
/// hierarchy order: camera-mode canvases inside their camera's frame (the graphics on layers its
/// culling mask takes; those on its late layers after its last pass), the others after every camera.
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

    /// <summary>The camera's canvases, the graphics its culling mask takes: those on its late layers, or the others.</summary>
    private static void DrawCamera(Camera camera, IRenderDevice device, bool late)
    {
        var frame = UIFrame.Shared.Update();
        var context = Context(device);
        int layers = camera.CullingMask & (late ? camera.LateCanvasLayers : ~camera.LateCanvasLayers);
        if (layers == 0) return;
        foreach (var batch in frame.Batches)
            if (batch.Canvas.DrawingCamera == camera) Draw(frame, batch, context, layers);
    }

    private static void DrawOverlay(IRenderDevice device)
    {
        var frame = UIFrame.Shared.Update();
        var drawn = RenderPipelineSystem.FrameCameras(DrawnCameras);
        var context = Context(device);
        foreach (var batch in frame.Batches)
        {
            var camera = batch.Canvas.DrawingCamera;
            if (camera == null || !drawn.Contains(camera)) Draw(frame, batch, context, AllLayers);
        }
    }

    private const int AllLayers = -1;

    private static void Draw(UIFrame frame, UIBatch batch, UIDrawContext context, int layers)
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
            if (!item.Graphic.IsAlive || (layers & (1 << (item.Graphic.SceneObject.Layer & 31))) == 0) continue;
            float alpha = frame.AlphaOf(item);
            if (alpha <= 0f) continue;
            context.Alpha = alpha;
            try { item.Graphic.OnDraw(context); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (clip != null) device.PopClip();
    }
}
