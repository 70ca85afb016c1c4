using System.Numerics;
using Engine;

namespace Platform.CameraRig;

/// <summary>
/// A camera the rig can hand the real camera to. Its pose is its object's position and rotation and
/// its <see cref="FieldOfView"/>; with a <see cref="Follow"/> target it sits at that target plus
/// <see cref="FollowOffset"/>, with a <see cref="LookAt"/> target it turns to face it. The brain of
/// the real camera decides which virtual camera is live.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public Transform? Follow;
    public Transform? LookAt;

    /// <summary>Where the camera sits relative to its follow target, in world units.</summary>
    public Vector3 FollowOffset;

    /// <summary>The vertical field of view in degrees the real camera takes while this one is live.</summary>
    public float FieldOfView = 60f;

    /// <summary>Among cameras no track chose, the higher priority is live.</summary>
    public int Priority = 10;

    /// <summary>Where the real camera goes while this camera is live.</summary>
    public CameraPose Pose
    {
        get
        {
            var position = Follow.Alive() ? Follow!.Position + FollowOffset : Transform.Position;
            var rotation = LookAt.Alive() ? MathUtil.LookRotation(LookAt!.Position - position) : Transform.Rotation;
            return new CameraPose(position, rotation, FieldOfView);
        }
    }
}
