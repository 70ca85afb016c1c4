using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Conversions between screen points and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>Below this the ray runs along the rectangle's plane.</summary>
    private const float ParallelTolerance = 1e-6f;

    /// <summary>
    /// The screen point on the rectangle's plane, in the rectangle's local space. The point is cast
    /// from the camera (through its projection) or, without a camera, straight into the screen along
    /// +Z. A canvas laid out in screen pixels is cast straight in whatever camera draws it. False
    /// (and the local point (0, 0)) when the ray runs along the plane or meets it behind its origin.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The screen point on the rectangle's plane, in world space (see <see cref="ScreenPointToLocalPointInRectangle"/>).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = Vector3.Zero;
        var ray = camera.Alive() && !LaidOutInScreenPixels(rect)
            ? camera!.ScreenPointToRay(screenPoint)
            : new Ray(new Vector3(screenPoint, 0f) - Vector3.UnitZ * ScreenRayBackOff, Vector3.UnitZ);
        Vector3 normal = rect.Forward;
        float facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < ParallelTolerance) return false;
        float distance = Vector3.Dot(rect.Position - ray.Origin, normal) / facing;
        if (distance < 0f) return false;
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>How far behind the screen a camera-less ray starts, so rectangles pushed back in z are still met.</summary>
    private const float ScreenRayBackOff = 100_000f;

    /// <summary>Canvases lay their content out in screen pixels, whether drawn over everything or by a camera.</summary>
    private static bool LaidOutInScreenPixels(RectTransform rect) =>
        rect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true) != null;
}
