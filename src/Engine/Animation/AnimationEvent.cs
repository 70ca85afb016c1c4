namespace Engine;

/// <summary>
/// A call that a clip makes when its playing time crosses <see cref="Time"/>: the method
/// <see cref="FunctionName"/> on the scripts of the animated object, with no argument or with the one
/// its parameter asks for (text, whole number, number, or this event).
/// </summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = string.Empty;
    public string StringParameter = string.Empty;
    public int IntParameter;
    public float FloatParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }
}
