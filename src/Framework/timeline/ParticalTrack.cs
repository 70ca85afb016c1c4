using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>Plays particle effects; its clips act by themselves, so its mixer does nothing.</summary>
[TrackColor(0.2f, 0.4f, 0.76f)]
[TrackClipType(typeof(ParticalAsset))]
public class ParticalTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<ParticalMixterBehavior>(graph, inputCount);

    public override void GatherProperties(PlayableDirector director) => base.GatherProperties(director);
}

public class ParticalMixterBehavior : PlayableBehaviour { }
