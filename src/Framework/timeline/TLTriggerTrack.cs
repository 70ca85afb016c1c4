/*
 * Fires an animator trigger when playback crosses a clip's edge. While the graph is built, each
 * clip asset stores its position in its track's clip list, and the mixer receives that list. Each
 * frame the mixer uses the stored index to find an input's clip and compares the previous and
 * current time with its start and end. Both sides must therefore see the clips in the same order.
 */
using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>Fires an animator trigger whenever the time enters a clip, forwards through its start or backwards through its end.</summary>
[TrackColor(0.855f, 0.8623f, 0.87f)]
[TrackClipType(typeof(TLTriggerClip))]
[TrackBindingType(typeof(Animator))]
public class TLTriggerTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount)
    {
        var mixer = Playable.Create<TLTriggerMixerBehaviour>(graph, inputCount);
        // ProcessFrame does nothing while this list is null.
        mixer.GetBehaviour<TLTriggerMixerBehaviour>()!.clips = GetClips();
        return mixer;
    }

    public override void GatherProperties(PlayableDirector director)
    {
        Log.Info("GatherProperties");
        base.GatherProperties(director);
    }
}

public class TLTriggerClip : PlayableAsset
{
    private static readonly List<TLTriggerTrack> _tacks = new();

    public TLTriggerBehaviour template = new();

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var playable = Playable.Create(graph, template);
        var behaviour = playable.GetBehaviour<TLTriggerBehaviour>()!;
        behaviour.director = owner.GetComponent<PlayableDirector>();
        behaviour.director.GetTracks(_tacks);
        foreach (var track in _tacks)
        {
            // Counting restarts on each track, so the index is local to it: the third clip of a
            // track gets 2.
            int index = 0;
            foreach (var clip in track.GetClips())
            {
                if (clip.Asset == this) behaviour.nIndex = index;
                index++;
            }
        }
        _tacks.Clear();
        return playable;
    }
}

public class TLTriggerBehaviour : PlayableBehaviour
{
    internal int nIndex;
    public string sTrigger = string.Empty;
    public int nState;
    public bool m_RvtFrameHappened;
    internal PlayableDirector? director;
}

public class TLTriggerMixerBehaviour : PlayableBehaviour
{
#pragma warning disable CS0414 // kept for the track's authored state; nothing reads it
    private bool m_FirstFrameHappened;
#pragma warning restore CS0414
    private IReadOnlyList<TimelineClip>? m_Clips;

    internal IReadOnlyList<TimelineClip>? clips
    {
        get => m_Clips;
        set => m_Clips = value;
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Animator animator || !animator.IsAlive || m_Clips == null) return;
        double t = playable.GetTime();
        double p = playable.GetPreviousTime();
        int count = playable.GetInputCount();
        for (int i = 0; i < count; i++)
        {
            var behaviour = playable.GetInput(i)?.GetBehaviour<TLTriggerBehaviour>();
            if (behaviour == null) continue;
            // A dead director ends the whole pass, not just this input.
            if (!behaviour.director.Alive()) return;
            // The unsigned cast lets one comparison reject both ends: -1 becomes 4294967295, which
            // is past any count.
            if ((uint)behaviour.nIndex >= (uint)m_Clips.Count) continue;
            var clip = m_Clips[behaviour.nIndex];
            double s = clip.Start, e = clip.Start + clip.Duration;
            // For a clip from 2 to 5, going from 1.9 to 2.1 or from 5.1 to 4.9 fires, and 3 to 4
            // does not. A jump over the whole clip, 1 to 6, fires as well.
            if ((t <= e && p > e) || (t >= s && p < s))
            {
                // Reset comes first; after SetTrigger it would cancel the trigger just set.
                animator.ResetTrigger(behaviour.sTrigger);
                animator.SetTrigger(behaviour.sTrigger);
            }
        }
    }

    public override void OnPlayableDestroy(Playable playable) => m_FirstFrameHappened = false;
}
