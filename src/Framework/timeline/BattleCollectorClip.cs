using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>
/// Placed once on a plain track of a battle timeline: its behaviour keeps the timeline's particle
/// systems and animation clips at the battle time scale. Clips that swap their particle system at
/// run time tell it through the notifications here.
/// </summary>
public class BattleCollectorClip : PlayableAsset
{
    public delegate void BindAnimation(AnimationClip clip);

    public delegate void BindParticle(ParticleSystem particle);

    private BindAnimation? bindAnimation;
    private BindParticle? bindParticle;
    private BindAnimation? unbindAnimation;
    private BindParticle? unbindParticle;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var collector = new BattleCollector
        {
            director = owner.GetComponent<PlayableDirector>() ?? owner.GetComponentInParent<PlayableDirector>(),
        };
        collector.Attach(this);
        bindParticle += collector.OnBindPartical;
        bindAnimation += collector.OnBindAnimationClip;
        unbindAnimation += collector.UnbindAnimation;
        unbindParticle += collector.UnbindParticle;
        return Playable.CreateWith(graph, collector);
    }

    // The clip asset is shared by every director that plays the timeline: a collector whose
    // playable is gone must stop hearing, or it rescales (and never restores) what a later graph binds.
    internal void Detach(BattleCollector collector)
    {
        bindParticle -= collector.OnBindPartical;
        bindAnimation -= collector.OnBindAnimationClip;
        unbindAnimation -= collector.UnbindAnimation;
        unbindParticle -= collector.UnbindParticle;
    }

    public void OnBindPartical(ParticleSystem particle) => bindParticle?.Invoke(particle);

    public void OnBindAnimationClip(AnimationClip clip) => bindAnimation?.Invoke(clip);

    public void UnBindPartical(ParticleSystem particle) => unbindParticle?.Invoke(particle);

    public void UnBindAnimationClip(AnimationClip clip) => unbindAnimation?.Invoke(clip);
}
