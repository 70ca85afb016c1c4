/*
 * Feeds the time-scale mixer: each clip builds a behaviour from its template and stamps it with
 * the clip's own type, and the mixer reads type and scale from its inputs.
 */
using Engine;
using Platform.Timeline;

namespace Timeline;

public enum TimeDilationType { BattleTime = 0, GameTime = 1, Both = 2 }

/// <summary>Blends the battle time scale, the engine's time scale, or both; unbound.</summary>
[TrackColor(0.855f, 0.8623f, 0.87f)]
[TrackClipType(typeof(TimeDilationClip))]
public class TimeDilationTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<TimeDilationMixerBehaviour>(graph, inputCount);
}

public class TimeDilationClip : PlayableAsset
{
    public TimeDilationBehaviour template = new();
    public TimeDilationType dilationType = TimeDilationType.BattleTime;

    public override ClipCaps clipCaps => ClipCaps.Extrapolation | ClipCaps.Blending;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var playable = Playable.Create(graph, template);
        // Overwrites the type held in the template, so the clip's field decides.
        playable.GetBehaviour<TimeDilationBehaviour>()!.dilationType = dilationType;
        return playable;
    }
}

public class TimeDilationBehaviour : PlayableBehaviour
{
    public TimeDilationType dilationType = TimeDilationType.BattleTime;
    /// <summary>
    /// Blended by weight over the base scale: 0.2 at weight 0.5 over base 1 gives 0.1 + 0.5 = 0.6.
    /// </summary>
    public float timeScale = 1f;
}
