namespace Engine.Rendering;

/// <summary>
/// The drawing steps of a camera's frame that other engine parts fill in: the scene's renderers
/// (between the passes up to "before opaques" and those up to "after transparents") and the
/// camera-mode canvases (after those passes, before the later ones; the graphics on the camera's
/// late canvas layers after its last pass); screen-overlay canvases are drawn once every camera is done.
/// </summary>
public static class CameraDrawSteps
{
    private static readonly List<Action<Camera, IRenderDevice>> SceneDrawers = new();

    internal static Action<Camera, IRenderDevice, bool>? CameraCanvases;
    internal static Action<IRenderDevice>? OverlayCanvases;

    /// <summary>Adds a drawer of scene objects, called for every camera in the order added (once per process).</summary>
    public static void AddSceneDrawer(Action<Camera, IRenderDevice> draw)
    {
        lock (SceneDrawers) SceneDrawers.Add(draw);
    }

    internal static void DrawScene(Camera camera, IRenderDevice device)
    {
        Action<Camera, IRenderDevice>[] drawers;
        lock (SceneDrawers) drawers = SceneDrawers.ToArray();
        foreach (var draw in drawers)
        {
            try { draw(camera, device); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>The camera's canvases: the graphics on its late layers when <paramref name="late"/>, the others when not.</summary>
    internal static void DrawCanvases(Camera camera, IRenderDevice device, bool late = false)
    {
        if (late && camera.LateCanvasLayers == 0) return;
        try { CameraCanvases?.Invoke(camera, device, late); } catch (Exception e) { Log.Exception(e); }
    }

    internal static void DrawOverlay(IRenderDevice device)
    {
        try { OverlayCanvases?.Invoke(device); } catch (Exception e) { Log.Exception(e); }
    }
}
