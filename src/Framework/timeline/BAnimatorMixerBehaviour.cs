/*
 * Drives a bound animator from the inputs of one mixer. Each frame ProcessFrame walks the inputs
 * and compares each one's play state with the state recorded for it on the last processed frame; a
 * change to Playing can set a trigger, and a playing input can write the animator's speed. The
 * records sit in _previousStates by input index, so the comparison relies on an index standing for
 * the same clip from frame to frame. Input weights are not read: when several playing inputs write
 * the speed, the highest index wins.
 */
using Engine;
using FrameWork;
using Platform.Timeline;

namespace Timeline;

/// <summary>
/// Fires each trigger clip's animator trigger once per entry into the clip and, every playing frame,
/// sets the animator's speed by the clip's scale type.
/// </summary>
public class BAnimatorMixerBehaviour : PlayableBehaviour
{
    /// <summary>
    /// Floor for the divisor in FlipToClipLength, so a zero-length clip cannot divide by zero; a 2
    /// s animation on a 0.05 s clip gets speed 2 / 0.1 = 20.
    /// </summary>
    private const float MinFlipDuration = 0.1f;

    [Engine.Record]
    public class PlayableState
    {
        public PlayState state;
        public float clipDura;
    }

    private List<PlayableState> _previousStates = new();

    public override void OnPlayableCreate(Playable playable) => base.OnPlayableCreate(playable);

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Animator animator || !animator.IsAlive) return;
        int count = playable.GetInputCount();
        if (count < 1) return;
        for (int i = 0; i < count; i++)
        {
            var input = playable.GetInput(i);
            var behaviour = input?.GetBehaviour<BAnimatorBehaviour>();
            var playState = input?.GetPlayState() ?? PlayState.Paused;
            // A changed input count drops all records, so a clip that is already playing counts as
            // newly entered; the next line refills the list one index at a time.
            if (i == 0 && _previousStates.Count != 0 && _previousStates.Count != count) _previousStates.Clear();
            if (i >= _previousStates.Count) _previousStates.Add(new PlayableState { state = PlayState.Paused, clipDura = 0f });
            var record = _previousStates[i];
            if (behaviour != null && playState == PlayState.Playing)
            {
                double d = input!.GetDuration();
                if (record.state != PlayState.Playing && behaviour.playMode == BAnimatorBehaviour.PlayMode.Trigger)
                {
                    // Zero means no length is known yet: a length once found is reused on later
                    // entries, and a failed look-up is tried again at the next entry.
                    if (Vector.Approximately(0f, record.clipDura)) record.clipDura = FindClipLength(animator, behaviour.animationName, record.clipDura);
                    animator.SetTrigger(behaviour.clipName!);
                    Log.Info(string.Format("Binder {0} Trigger {1},  clip {2}", animator.SceneObject.Name, behaviour.clipName, record.clipDura));
                }
                switch (behaviour.scaleType)
                {
                    case BAnimatorBehaviour.ScaleType.BattleTime:
                        animator.Speed = BattleTime.timeScale;
                        break;
                    case BAnimatorBehaviour.ScaleType.FlipToClipLength:
                        // Stretches the animation over the timeline clip: a 2 s animation on a 4 s
                        // clip runs at 0.5.
                        animator.Speed = record.clipDura / MathF.Max((float)d, MinFlipDuration);
                        break;
                }
            }
            // Stored for idle and missing inputs too (as Paused), which is what lets a later
            // re-entry trigger again.
            record.state = playState;
        }
    }

    private static float FindClipLength(Animator animator, string? name, float current)
    {
        var clips = animator.Controller?.AnimationClips;
        if (clips == null) return current;
        foreach (var clip in clips)
            if (clip != null && clip.Name == name) return clip.EffectiveLength;
        return current;
    }
}
