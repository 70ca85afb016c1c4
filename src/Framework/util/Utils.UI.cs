using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace FrameWork;

public static partial class Utils
{
    /// <summary>Moves the element to the pointer, in the space of the UI root's parent.</summary>
    public static void SetDragUIPosition(Transform transform, PointerEventData eventData)
    {
        var p = GetDragUIPosition(eventData);
        if (transform is RectTransform rt) rt.AnchoredPosition = new Vector2(p.X, p.Y);
        else transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The pointer's position in the UI root's parent rectangle, as (x, y, 0).</summary>
    public static Vector3 GetDragUIPosition(PointerEventData eventData)
    {
        var reference = UIManager.instance.uiRoot?.Parent as RectTransform;
        var local = Vector2.Zero;
        if (reference != null) RectTransformUtility.ScreenPointToLocalPointInRectangle(reference, eventData.Position, eventData.PressEventCamera, out local);
        return new Vector3(local.X, local.Y, 0f);
    }

    /// <summary>A world position as the camera sees it, in the rectangle's local plane.</summary>
    public static Vector2 GetUIPointOfCamAndParent(Camera? camera, Vector3 worldPosition, RectTransform rect)
    {
        var screen = camera.Alive() ? camera!.WorldToScreenPoint(worldPosition) : worldPosition;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), camera, out var local);
        return local;
    }

    public static Vector3 TransformPoint(Transform? transform, float x, float y, float z) =>
        (transform ?? UIManager.instance.uiRoot)?.TransformPoint(new Vector3(x, y, z)) ?? new Vector3(x, y, z);

    public static Vector3 InverseTransformPoint(Transform? transform, float x, float y, float z) =>
        (transform ?? UIManager.instance.uiRoot)?.InverseTransformPoint(new Vector3(x, y, z)) ?? new Vector3(x, y, z);

    /// <summary>Whether the UI raycast at the pointer hits the target.</summary>
    public static bool RaycastTarget(SceneObject target, PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(target);
        var system = UIEventSystem.Current;
        if (system == null) return false;
        var results = new List<RaycastResult>();
        system.RaycastAll(eventData, results);
        return results.Any(r => r.SceneObject == target);
    }

    public static void SetPivot(Transform transform, float x, float y)
    {
        if (transform is RectTransform rt) rt.Pivot = new Vector2(x, y);
    }

    /// <summary>Sets a layout group's child alignment by the anchor number (0 upper left ... 8 lower right).</summary>
    public static void SetLayoutGroupAlignment(Component component, int textAnchor)
    {
        if (component is LayoutGroup group) group.ChildAlignment = (TextAnchor)textAnchor;
    }

    /// <summary>Runs the first content-size fitter's vertical step, then lays the element out at once.</summary>
    public static void ForceRebuildLayoutImmediate(Transform? transform)
    {
        if (transform is not RectTransform rt || !rt.IsAlive) return;
        rt.SceneObject.GetComponentInChildren<ContentSizeFitter>(includeInactive: true)?.SetLayoutVertical();
        UILayout.Rebuild(rt);
    }

    public static void SetColor(Image image, byte r, byte g, byte b) => SetColor(image, r, g, b, 255);

    public static void SetColor(Image image, byte r, byte g, byte b, byte a)
    {
        if (!image.Alive()) throw new ArgumentException("the image is missing or destroyed", nameof(image));
        image.Color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    /// <summary>Sets the text of a UI text (or a class derived from it) or of a scene text; false for anything else.</summary>
    public static bool SetText(Component? component, string text)
    {
        switch (component)
        {
            case Text uiText:
                uiText.Value = text;
                return true;
            case TextMesh mesh:
                mesh.Text = text;
                return true;
            default:
                return false;
        }
    }
}
