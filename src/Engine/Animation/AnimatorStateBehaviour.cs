namespace Engine;

/// <summary>What an animator tells about the state it is in (or is leaving).</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, float Speed)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// A behaviour attached to a state of an animator controller; each animator has its own instances.
/// The animator calls the hooks when it enters and leaves the state, at its update.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
