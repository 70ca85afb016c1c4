/*
 * Names the events AnimationEventListener passes to its handlers, numbered from 0.
 */
namespace FrameWork;

public enum AnimationEventParamType
{
    Start = 0,
    Stop = 1,
    Trigger = 2,
    Event1 = 3,
    Event2 = 4,
    Event3 = 5,
    Event4 = 6,
}
