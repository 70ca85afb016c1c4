namespace FrameWork;

/// <summary>The downloads are done: go on to clearing the cache.</summary>
public sealed class FsmDownloadPackageOver : FsmStateBase
{
    protected override void Enter() => _machine.ChangeState<FsmClearPackageCache>();
}
