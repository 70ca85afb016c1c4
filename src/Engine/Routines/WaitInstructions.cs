namespace Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class WaitInstruction
{
    public abstract bool KeepWaiting { get; }

    /// <summary>Called when a routine starts waiting on this instruction.</summary>
    internal protected virtual void Begin() { }
}

/// <summary>Waits the given seconds of scaled game time, counted from when it is yielded.</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    private double _end = double.NaN;
    protected internal override void Begin() => _end = Time.ElapsedAsDouble + seconds;
    public override bool KeepWaiting => double.IsNaN(_end) || Time.ElapsedAsDouble < _end;
}

/// <summary>Waits the given seconds of real (unscaled) time, counted from when it is yielded.</summary>
public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    private double _end = double.NaN;
    protected internal override void Begin() => _end = Time.RealtimeSinceStartupAsDouble + seconds;
    public override bool KeepWaiting => double.IsNaN(_end) || Time.RealtimeSinceStartupAsDouble < _end;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting => condition();
}
