/*
 * Passes animation events on to game code through one delegate: each public On method calls
 * _action with its own enum value, and animEvent adds or removes the handlers it reaches. _action
 * starts as a handler that does nothing, so an event with no listener needs no null check.
 */
using Engine;

namespace FrameWork;

/// <summary>Relays the clip events of the object's animation to game listeners as <see cref="AnimationEventParamType"/> values.</summary>
public sealed class AnimationEventListener : Script
{
    private static readonly Action<AnimationEventParamType> Nothing = static _ => { };

    private Action<AnimationEventParamType> _action = Nothing;

    public event Action<AnimationEventParamType> animEvent
    {
        add => _action += value;
        // Subtracting delegates can yield null, so the fallback keeps _action callable.
        remove => _action = (_action - value) ?? Nothing;
    }

    public void OnEventStart() => _action(AnimationEventParamType.Start);
    public void OnEventStop() => _action(AnimationEventParamType.Stop);
    public void OnEventTrigger() => _action(AnimationEventParamType.Trigger);
    public void OnEvent1() => _action(AnimationEventParamType.Event1);
    public void OnEvent2() => _action(AnimationEventParamType.Event2);
    public void OnEvent3() => _action(AnimationEventParamType.Event3);
    public void OnEvent4() => _action(AnimationEventParamType.Event4);

    /// <summary>
    /// Lets go of the listeners; an event arriving afterwards does nothing.
    /// </summary>
    protected override void OnDestroy() => _action = Nothing;
}
