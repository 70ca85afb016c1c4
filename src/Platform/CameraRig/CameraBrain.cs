using Engine;

namespace Platform.CameraRig;

/// <summary>
/// Sits on the camera that the rig drives: the blend data (the default blend and the custom blends
/// asset) and the virtual camera that is live. A virtual-camera track sets the live camera while one
/// of its shots plays; the brain does nothing while it is disabled.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public CameraBlendDefinition DefaultBlend { get; set; } = CameraBlendDefinition.Default;

    /// <summary>Blends between named cameras that take the place of the default one; none uses the default everywhere.</summary>
    public CameraBlendSettings? CustomBlends { get; set; }

    /// <summary>The virtual camera a track chose; none when no shot plays.</summary>
    public VirtualCamera? LiveCamera { get; internal set; }
}
