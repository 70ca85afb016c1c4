namespace FrameWork;

/// <summary>The end state: the operation succeeds on its next update.</summary>
public sealed class FsmUpdaterDone : FsmStateBase
{
    protected override void Enter() => SendState(23, ResourceUpdateState.UpdateSuccess);
}
