/*
 * Shows a particle effect for the span of a timeline clip. ParticalAsset holds two exposed
 * references and passes its resolving methods to a ParticalBehavior as delegates. The behaviour
 * resolves the objects again through the director's graph at each use, so it picks up a swap made
 * by Rebind without being rebuilt. OnBehaviourPlay places and restarts the effect, PrepareFrame
 * follows the target and switches visibility, and graph stop or destruction hides it.
 */
using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>
/// A particle effect shown while the clip is active, restarted at its start, kept at a followed
/// transform's position and hidden at <c>particalCloseAt</c> (0.01 or less: the clip's end). Both
/// objects are exposed references, so they can be swapped at run time (<see cref="Rebind(ParticleSystem, PlayableDirector)"/>).
/// </summary>
public class ParticalAsset : PlayableAsset
{
    private ExposedReference<Transform> binderTarget = new();
    private ExposedReference<ParticleSystem> particalRef = new();
#pragma warning disable CS0649 // set by the timeline's text
    private float particalCloseAt;
#pragma warning restore CS0649

    /// <summary>
    /// Gives null for an invalid graph, which has no resolver to ask; callers treat that as having
    /// no effect.
    /// </summary>
    public ParticleSystem? GetParticle(PlayableGraph graph) => graph.IsValid() ? particalRef.Resolve(graph.GetResolver()) : null;

    public Transform? GetBinder(PlayableGraph graph) => graph.IsValid() ? binderTarget.Resolve(graph.GetResolver()) : null;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var behaviour = new ParticalBehavior
        {
            getBinder = GetBinder,
            getParticle = GetParticle,
            director = owner.GetComponent<PlayableDirector>() ?? owner.GetComponentInParent<PlayableDirector>(),
            particalCloseAt = particalCloseAt,
        };
        return Playable.CreateWith(graph, behaviour);
    }

    /// <summary>Swaps the effect; the battle collector restores the old one's speed and puts the new one at the battle scale.</summary>
    public void Rebind(ParticleSystem? particle, PlayableDirector director)
    {
        var collector = director.GetClip<BattleCollectorClip>();
        if (director.PlayableGraph.IsValid())
        {
            // The old effect has to be resolved before SetReferenceValue replaces it, or it could
            // no longer be found to unbind and would stay at the battle scale.
            var old = particalRef.Resolve(director.PlayableGraph.GetResolver());
            if (old != null && collector != null) collector.UnBindPartical(old);
        }
        director.SetReferenceValue(particalRef.ExposedName, particle);
        if (collector != null && particle != null) collector.OnBindPartical(particle);
    }

    /// <summary>Swaps the followed transform.</summary>
    public void Rebind(Transform? target, PlayableDirector director) => director.SetReferenceValue(binderTarget.ExposedName, target);
}

public class ParticalBehavior : PlayableBehaviour
{
    public delegate ParticleSystem? GetParticle(PlayableGraph graph);

    public delegate Transform? GetBinder(PlayableGraph graph);

    public PlayableDirector? director;
    public float particalCloseAt;
    public GetParticle? getParticle;
    public GetBinder? getBinder;

    /// <summary>
    /// Gives null once the director is gone, so the graph stop and destroy handlers need only a
    /// null check.
    /// </summary>
    private ParticleSystem? Particle() => director.Alive() ? getParticle?.Invoke(director!.PlayableGraph) : null;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        if (!director.Alive()) return;
        var p = Particle();
        if (p != null)
        {
            var b = getBinder?.Invoke(director!.PlayableGraph);
            // Moved before it is activated, so the effect does not show up at its previous
            // position first.
            if (b != null) p.Transform.Position = b.Position;
            p.SceneObject.SetActive(true);
            p.Time = 0f;
            // A system that is already playing is only rewound by the line above; one that is not
            // has to be started.
            if (!p.IsPlaying) p.Play();
        }
        // Replaces the "until the end" setting with the real length, in this behaviour and not in
        // the asset: on a 3 s clip, 0 becomes 3. PrepareFrame can then compare against a single
        // number.
        if (particalCloseAt <= 0.01f) particalCloseAt = (float)playable.GetDuration();
    }

    public override void PrepareFrame(Playable playable, FrameData info)
    {
        if (!director.Alive()) return;
        double t = playable.GetTime();
        var p = Particle();
        if (p == null) return;
        // With a closing time of 1.5 the effect is hidden from 1.5 s on; if the time moves back
        // below that, the next branch shows it again.
        if (particalCloseAt <= t) p.SceneObject.SetActive(false);
        else if (!p.SceneObject.ActiveSelf) p.SceneObject.SetActive(true);
        var b = getBinder?.Invoke(director!.PlayableGraph);
        // Followed on every prepared frame, even while hidden, so the effect is in place when it
        // is shown again.
        if (b != null) p.Transform.Position = b.Position;
    }

    public override void OnGraphStop(Playable playable)
    {
        var p = Particle();
        if (p != null) p.SceneObject.SetActive(false);
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        base.OnPlayableDestroy(playable);
        var p = Particle();
        if (p == null) return;
        p.Stop();
        p.SceneObject.SetActive(false);
    }
}
