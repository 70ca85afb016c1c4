/*
 * Declares the track, the clip asset and the per-clip settings for driving an animator from a
 * timeline. The track creates a BAnimatorMixerBehaviour, each clip creates its playable from its
 * template, and the mixer reads the settings back from that input's behaviour. BAnimatorBehaviour
 * only carries data; the mixer does the work.
 */
using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>Fires an animator trigger when its clips start and scales the animator's speed.</summary>
[TrackColor(0.855f, 0.8623f, 0.87f)]
[TrackClipType(typeof(BAnimatorClip))]
[TrackBindingType(typeof(Animator))]
public class BAnimatorTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<BAnimatorMixerBehaviour>(graph, inputCount);

    public override void GatherProperties(PlayableDirector director) => base.GatherProperties(director);
}

public class BAnimatorClip : PlayableAsset
{
    public BAnimatorBehaviour template = new();

    public override ClipCaps clipCaps => template.playMode == BAnimatorBehaviour.PlayMode.State ? ClipCaps.Blending : ClipCaps.None;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create(graph, template);
}

public class BAnimatorBehaviour : PlayableBehaviour
{
    public enum PlayMode { Trigger = 0, State = 1 }

    public enum ScaleType { GameTime = 0, FlipToClipLength = 1, BattleTime = 2 }

    public string? clipName;
    /// <summary>
    /// Compared with the names of the controller's animation clips to find a length, whereas
    /// clipName is what the mixer passes to SetTrigger.
    /// </summary>
    public string? animationName;
    public string? stateName;
    public PlayMode playMode = PlayMode.Trigger;
    public ScaleType scaleType = ScaleType.GameTime;
    public bool fitClipDuration;
}
