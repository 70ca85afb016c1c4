using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.CameraRig;

/// <summary>A camera's place, turn and vertical field of view (degrees).</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>The pose of a camera's object (and the camera's field of view, when there is one).</summary>
    public static CameraPose Of(Transform transform, Camera? camera) =>
        new(transform.Position, transform.Rotation, camera != null ? camera.FieldOfView : 60f);

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/> (0..1): positions and fields of view straight, rotations along the sphere.</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);

    public void ApplyTo(Transform transform, Camera? camera)
    {
        transform.Position = Position;
        transform.Rotation = Rotation;
        if (camera != null) camera.FieldOfView = FieldOfView;
    }
}
