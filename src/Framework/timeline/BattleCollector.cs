/*
 * Ties particle and animation clip speeds to BattleTime.timeScale while a graph runs. OnGraphStart
 * subscribes to scale changes and binds what the director's timeline holds; BattleCollectorClip
 * forwards later binds and unbinds to the same methods. Two dictionaries keep the bound objects
 * with their starting speeds. OnGraphStop restores from them and empties them, so the next start
 * records starting speeds anew.
 */
using Engine;
using FrameWork;
using Platform.Timeline;

namespace Timeline;

/// <summary>
/// Binds particle systems and animation clips to the battle time scale from graph start to graph
/// stop: the scale replaces their speeds (it does not multiply them) and the speeds found at binding
/// come back at graph stop or unbinding.
/// </summary>
public class BattleCollector : PlayableBehaviour
{
    /// <summary>
    /// A bound particle system together with those below it; originSpeed is read from the bound
    /// system, and setting speed writes one value to all the live ones.
    /// </summary>
    private sealed class ParticleGroup
    {
        public readonly List<ParticleSystem> list = new();
        public float originSpeed;

        public float speed
        {
            set
            {
                foreach (var p in list)
                    if (p.IsAlive) p.SimulationSpeed = value;
            }
        }
    }

    private readonly Dictionary<ParticleSystem, ParticleGroup> _bindedPartices = new();
    private readonly Dictionary<AnimationClip, float> _bindedAnimations = new();
    private BattleCollectorClip? _clip;
    /// <summary>
    /// Created at the first graph start and kept, so OnGraphStop removes the delegate that was
    /// added and skips the step when no start came before it.
    /// </summary>
    private Action<float>? _onTimeScaleChanged;

    public PlayableDirector? director;

    internal void Attach(BattleCollectorClip clip) => _clip = clip;

    public override void OnGraphStart(Playable playable)
    {
        _onTimeScaleChanged ??= OnTimeScaleChanged;
        BattleTime.onTimeScaleChanged += _onTimeScaleChanged;
        // Rescales only what is bound already; the timeline's own items are bound further down and
        // take the current scale at that point.
        OnTimeScaleChanged(BattleTime.timeScale);
        var particles = new List<ParticalAsset>();
        var animations = new List<AnimationPlayableAsset>();
        director.GetClips(particles);
        director.GetClips(animations);
        var graph = director != null ? director.PlayableGraph : PlayableGraph.Invalid;
        foreach (var p in particles) OnBindPartical(p.GetParticle(graph));
        foreach (var a in animations) OnBindAnimationClip(a.Clip);
    }

    public override void OnGraphStop(Playable playable)
    {
        if (_onTimeScaleChanged != null) BattleTime.onTimeScaleChanged -= _onTimeScaleChanged;
        // Speeds are restored before the dictionaries are cleared, since they hold the only record
        // of the starting values.
        foreach (var (clip, rate) in _bindedAnimations) clip.FrameRate = rate;
        foreach (var group in _bindedPartices.Values) group.speed = group.originSpeed;
        _bindedAnimations.Clear();
        _bindedPartices.Clear();
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        // The clip's delegates refer to this collector, so it has to be detached when its playable
        // goes.
        _clip?.Detach(this);
        _clip = null;
    }

    public override void OnBehaviourPlay(Playable playable, FrameData info) { }

    public override void OnBehaviourPause(Playable playable, FrameData info) { }

    public override void PrepareFrame(Playable playable, FrameData info) { }

    public void OnBindPartical(ParticleSystem? particle)
    {
        // A second bind of the same system is ignored; otherwise the already scaled speed would be
        // recorded as its starting speed.
        if (particle == null || !particle.IsAlive || _bindedPartices.ContainsKey(particle)) return;
        var group = new ParticleGroup { originSpeed = particle.SimulationSpeed };
        group.list.AddRange(particle.SceneObject.GetComponentsInChildren<ParticleSystem>());
        // Adds the bound system when the search did not return it, so that it is scaled along with
        // its children.
        if (!group.list.Contains(particle)) group.list.Insert(0, particle);
        _bindedPartices.Add(particle, group);
        group.speed = BattleTime.timeScale;
    }

    public void OnBindAnimationClip(AnimationClip? clip)
    {
        if (clip == null || _bindedAnimations.ContainsKey(clip)) return;
        float rate = clip.FrameRate;
        _bindedAnimations.Add(clip, rate);
        clip.FrameRate = rate * BattleTime.timeScale;
    }

    public void UnbindParticle(ParticleSystem? particle)
    {
        if (particle == null || !_bindedPartices.Remove(particle, out var group)) return;
        group.speed = group.originSpeed;
    }

    public void UnbindAnimation(AnimationClip? animation)
    {
        if (animation == null || !_bindedAnimations.Remove(animation, out float rate)) return;
        animation.FrameRate = rate;
    }

    private void OnTimeScaleChanged(float scale)
    {
        // Computed from the stored rate, not the current one, so changes do not pile up: a clip at
        // 30 goes to 15 at scale 0.5 and then to 60 at scale 2.
        foreach (var (clip, rate) in _bindedAnimations) clip.FrameRate = rate * scale;
        foreach (var group in _bindedPartices.Values) group.speed = scale;
    }
}
