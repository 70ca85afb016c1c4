/*
 * Pauses a director when its clip is entered, moves the director's time on by one frame and then
 * raises onPause. The _isPaused flag makes one entry act once; graph start clears it, as does a
 * behaviour pause in which both the playable and the effective state are paused. The event is
 * static, so its handlers hear of every director until ResetStatics drops them.
 */
using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>Pauses its director once when reached and tells the game modules (<see cref="PauseTimelinePlayable.onPause"/>).</summary>
public class PauseTimlineClip : PlayableAsset
{
    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) =>
        Playable.CreateWith(graph, new PauseTimelinePlayable { director = owner.GetComponent<PlayableDirector>() });
}

public class PauseTimelinePlayable : PlayableBehaviour
{
    private const float UnsetFrameRate = 60f;

    public static event Action<PlayableDirector>? onPause;

    public PlayableDirector? director;
    private bool _isPaused;

    public override void OnGraphStart(Playable playable) => _isPaused = false;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        if (_isPaused) return;
        // Set before the director is touched, so a play callback raised by the pause or the time
        // step returns at the check above.
        _isPaused = true;
        if (!director.Alive()) return;
        director!.Pause();
        // An unset (or non-positive) rate would step backwards and re-enter the clip for ever.
        float rate = App.TargetFrameRate > 0 ? App.TargetFrameRate : UnsetFrameRate;
        // At a target of 30 this adds about 0.033 s.
        director.Time += 1f / rate;
        onPause?.Invoke(director);
    }

    public override void OnBehaviourPause(Playable playable, FrameData info)
    {
        if (playable.GetPlayState() == PlayState.Paused && info.EffectivePlayState == PlayState.Paused) _isPaused = false;
    }

    internal static void ResetStatics() => onPause = null;
}
