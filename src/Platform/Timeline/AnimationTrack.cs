using Engine;

namespace Platform.Timeline;

/// <summary>A clip asset that plays an animation clip (given as clip text) on the track's animator.</summary>
public sealed class AnimationPlayableAsset : PlayableAsset
{
    /// <summary>The clip in its text form (see <see cref="AnimationClipText"/>).</summary>
    public string ClipText = string.Empty;

    [Transient] private AnimationClip? _clip;
    [Transient] private bool _parsed;

    public AnimationClip? Clip
    {
        get
        {
            if (!_parsed)
            {
                _parsed = true;
                if (!string.IsNullOrWhiteSpace(ClipText)) _clip = AnimationClipText.Parse(ClipText);
            }
            return _clip;
        }
        set
        {
            _clip = value;
            _parsed = true;
        }
    }

    public override ClipCaps clipCaps => ClipCaps.All;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) =>
        Playable.CreateWith(graph, new AnimationClipBehaviour { Clip = Clip });
}

/// <summary>The behaviour of an animation clip playable: the clip it samples.</summary>
public sealed class AnimationClipBehaviour : PlayableBehaviour
{
    public AnimationClip? Clip;
}

/// <summary>
/// Samples, on the bound animator's object, the clip of the playing input with the highest weight,
/// at that input's local time (looping clips wrap, others hold their ends). No pose blending.
/// </summary>
public sealed class AnimationMixerBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Animator animator || !animator.IsAlive) return;
        var input = playable.GetHeaviestPlayingInput<AnimationClipBehaviour>(static b => b.Clip != null);
        if (input == null) return;
        var best = input.GetBehaviour<AnimationClipBehaviour>()!.Clip!;
        float length = best.EffectiveLength;
        float t = (float)input.GetTime();
        if (length > 0f) t = best.IsLooping ? ((t % length) + length) % length : Math.Clamp(t, 0f, length);
        best.Sample(animator.SceneObject, t);
    }
}

/// <summary>The track of animation clips, bound to an animator.</summary>
[TrackClipType(typeof(AnimationPlayableAsset))]
[TrackBindingType(typeof(Animator))]
public class AnimationTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<AnimationMixerBehaviour>(graph, inputCount);
}
