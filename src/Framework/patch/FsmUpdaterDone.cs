using Patch.Config;

namespace FrameWork;

/// <summary>The end state: the operation succeeds on its next update.</summary>
public sealed class FsmUpdaterDone : FsmStateBase
{
    protected override void Enter() => SendState(TipConfig.ResUpdateTipDone, ResourceUpdateState.UpdateSuccess);
}
