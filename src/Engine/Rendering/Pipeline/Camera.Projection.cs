using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Projection. The camera looks along its transform's +Z with +Y up (left-handed); its scale is
/// ignored. Screen points are pixels with the origin at the bottom-left; their z is the distance in
/// front of the camera along its forward axis. Viewport points run 0..1 over the camera's rect.
/// </summary>
public sealed partial class Camera
{
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>The camera's rect in pixels of its target (the screen without a target texture).</summary>
    public Rect PixelRect => TargetTexture != null
        ? new Rect(0, 0, TargetTexture.Width, TargetTexture.Height)
        : new Rect(Rect.X * Screen.Width, Rect.Y * Screen.Height, PixelWidth, PixelHeight);

    /// <summary>World to camera space: the inverse of the camera's position and rotation.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var (hw, hh) = HalfExtents(c.Z);
        return new Vector3(c.X / hw * 0.5f + 0.5f, c.Y / hh * 0.5f + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (hw, hh) = HalfExtents(viewport.Z);
        var c = new Vector3((viewport.X - 0.5f) * 2f * hw, (viewport.Y - 0.5f) * 2f * hh, viewport.Z);
        return Vector3.Transform(c, Transform.Rotation) + Transform.Position;
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / MathF.Max(1f, r.Width), (screen.Y - r.Y) / MathF.Max(1f, r.Height), screen.Z);
    }

    /// <summary>The ray from the near plane through the screen point (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, FarClipPlane));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Half the width and height of the view at a distance in front of the camera.</summary>
    private (float HalfWidth, float HalfHeight) HalfExtents(float distance)
    {
        float hh = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f) * distance;
        if (hh == 0f) hh = float.Epsilon;
        return (hh * Aspect, hh);
    }
}
