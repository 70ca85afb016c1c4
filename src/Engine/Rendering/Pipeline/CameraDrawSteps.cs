namespace Engine.Rendering;

/// <summary>
/// The drawing steps of a camera's frame that other engine parts fill in: the scene's renderers
/// (between the passes up to "before opaques" and those up to "after transparents") and the
/// camera-mode canvases (after those passes, before the later ones); screen-overlay canvases are
/// drawn once every camera is done.
/// </summary>
public static class CameraDrawSteps
{
    private static readonly List<Action<Camera, IRenderDevice>> SceneDrawers = new();

    internal static Action<Camera, IRenderDevice>? CameraCanvases;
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

    internal static void DrawCanvases(Camera camera, IRenderDevice device)
    {
        try { CameraCanvases?.Invoke(camera, device); } catch (Exception e) { Log.Exception(e); }
    }

    internal static void DrawOverlay(IRenderDevice device)
    {
        try { OverlayCanvases?.Invoke(device); } catch (Exception e) { Log.Exception(e); }
    }
}
