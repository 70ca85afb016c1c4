using Engine;

public enum AnimatorTranslateEvent { None = 0, OnEnter = 1, OnExit = 2 }

/// <summary>Reports every entry into and exit from the animator states that carry it to one static event.</summary>
public class AnimatorTraslator : AnimatorStateBehaviour
{
    private static readonly Action<AnimatorTranslateEvent, Animator, AnimatorStateInfo> Nothing = static (_, _, _) => { };
    private static Action<AnimatorTranslateEvent, Animator, AnimatorStateInfo> _translateEvent = Nothing;

    public static event Action<AnimatorTranslateEvent, Animator, AnimatorStateInfo> translateEvent
    {
        add => _translateEvent += value;
        remove => _translateEvent = (_translateEvent - value) ?? Nothing;
    }

    /// <summary>Drops every handler; the event can still be raised.</summary>
    public static void Clear() => _translateEvent = Nothing;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        _translateEvent(AnimatorTranslateEvent.OnEnter, animator, stateInfo);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        _translateEvent(AnimatorTranslateEvent.OnExit, animator, stateInfo);
    }
}
