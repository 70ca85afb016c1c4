using Engine;
using Platform.Timeline;

namespace Platform.CameraRig;

/// <summary>A timeline track of virtual-camera shots, bound to the brain of the camera they drive.</summary>
[TrackClipType(typeof(VirtualCameraShot))]
[TrackBindingType(typeof(CameraBrain))]
public sealed class VirtualCameraTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<VirtualCameraMixer>(graph, inputCount);
}

/// <summary>A shot: the virtual camera that is live while the clip plays.</summary>
public sealed class VirtualCameraShot : PlayableAsset
{
    public ExposedReference<VirtualCamera> VirtualCamera = new();

    public override ClipCaps clipCaps => ClipCaps.Blending;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) =>
        Playable.CreateWith(graph, new VirtualCameraShotBehaviour { Camera = VirtualCamera.Resolve(graph.GetResolver()) });
}

public sealed class VirtualCameraShotBehaviour : PlayableBehaviour
{
    public VirtualCamera? Camera;
}

/// <summary>Makes the heaviest playing shot's camera the brain's live camera (none when no shot plays).</summary>
public sealed class VirtualCameraMixer : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not CameraBrain brain || !brain.IsActiveAndEnabled) return;
        var input = playable.GetHeaviestPlayingInput<VirtualCameraShotBehaviour>(static b => b.Camera.Alive());
        brain.LiveCamera = input?.GetBehaviour<VirtualCameraShotBehaviour>()!.Camera;
    }
}
