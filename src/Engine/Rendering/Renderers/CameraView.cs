using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Where a camera puts world points on its target: pixels from the bottom-left of the target (the
/// screen, or its render texture) and the depth along the camera's forward axis.
/// </summary>
internal readonly struct CameraView
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly Rect _pixels;
    private readonly float _halfHeight;
    private readonly float _aspect;
    private readonly bool _orthographic;

    public CameraView(Camera camera)
    {
        var t = camera.Transform;
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        _worldToCamera = Matrix4x4.Invert(cameraToWorld, out var inv) ? inv : Matrix4x4.Identity;
        _pixels = camera.TargetTexture != null
            ? new Rect(0, 0, camera.TargetTexture.Width, camera.TargetTexture.Height)
            : new Rect(camera.Rect.X * Screen.Width, camera.Rect.Y * Screen.Height, camera.PixelWidth, camera.PixelHeight);
        _aspect = _pixels.Width / MathF.Max(1f, _pixels.Height);
        _orthographic = camera.Orthographic;
        _halfHeight = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        Near = camera.NearClipPlane;
        Far = camera.FarClipPlane;
    }

    public float Near { get; }
    public float Far { get; }

    /// <summary>Depth of a world point along the camera's forward axis.</summary>
    public float Depth(Vector3 world) => Vector3.Transform(world, _worldToCamera).Z;

    /// <summary>The target pixel of a world point; false when it lies behind the near plane of a perspective camera.</summary>
    public bool TryProject(Vector3 world, out Vector2 pixel)
    {
        var v = Vector3.Transform(world, _worldToCamera);
        float scale = _orthographic ? _halfHeight : v.Z * _halfHeight;
        if (!_orthographic && v.Z < Near)
        {
            pixel = default;
            return false;
        }
        float ndcX = v.X / (scale * _aspect), ndcY = v.Y / scale;
        pixel = new Vector2(_pixels.X + (ndcX + 1f) * 0.5f * _pixels.Width, _pixels.Y + (ndcY + 1f) * 0.5f * _pixels.Height);
        return true;
    }
}
