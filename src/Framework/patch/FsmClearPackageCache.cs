using Patch.Config;

namespace FrameWork;

/// <summary>Deletes the cached files the new manifest does not use.</summary>
public sealed class FsmClearPackageCache : FsmStateBase
{
    protected override void Enter()
    {
        SendState(TipConfig.ResUpdateTipClearCache, ResourceUpdateState.UpdateSuccess);
        int entry = Entry;
        var operation = Package.ClearUnusedCacheFilesAsync();
        operation.Completed += _ =>
        {
            if (IsLive(entry)) _machine.ChangeState<FsmUpdaterDone>();
        };
    }
}
