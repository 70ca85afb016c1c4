using Platform.Timeline;

namespace Timeline;

/// <summary>An animation track for camera animation; a camera binder clip binds it to whatever camera the scene has.</summary>
public class CameraAnimationTrack : AnimationTrack
{
    public override bool CanCreateTrackMixer() => true;
}

/// <summary>How a camera binder finds its camera.</summary>
public enum CameraBindType { UICamera = 0, MainCamera = 1, BattleCamera = 2, CustomCamera = 3 }
