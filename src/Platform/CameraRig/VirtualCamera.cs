using Engine;

namespace Platform.CameraRig;

/// <summary>
/// A camera the rig can hand the real camera to: the transforms it follows and looks at. The brain
/// of the real camera decides which virtual camera is live.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public Transform? Follow;
    public Transform? LookAt;

    /// <summary>Among cameras no track chose, the higher priority is live.</summary>
    public int Priority = 10;
}
