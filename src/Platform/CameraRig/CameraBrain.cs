using Engine;

namespace Platform.CameraRig;

/// <summary>
/// Sits on the camera that the rig drives. Here it holds the blend data: the default blend and the
/// custom blends asset; which camera it follows is added by the rig's cameras.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public CameraBlendDefinition DefaultBlend { get; set; } = CameraBlendDefinition.Default;

    /// <summary>Blends between named cameras that take the place of the default one; none uses the default everywhere.</summary>
    public CameraBlendSettings? CustomBlends { get; set; }
}
