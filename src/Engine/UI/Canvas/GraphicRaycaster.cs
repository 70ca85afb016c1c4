namespace Engine.UI;

/// <summary>
/// Lets the canvas on the same object take pointer events: graphics whose nearest canvas has no
/// enabled raycaster are never hit. Turn the component off to let the pointer pass through.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    public Canvas? Canvas => GetComponent<Canvas>();

    internal static bool IsActiveOn(Canvas canvas)
    {
        foreach (var c in canvas.SceneObject.AllComponents)
            if (c is GraphicRaycaster r && r.IsAlive && r.Enabled) return true;
        return false;
    }
}
