using System.Collections;
using Engine;
using Patch.Config;
using Platform.Assets;

namespace FrameWork;

/// <summary>Asks the resource server for the package's latest version.</summary>
public sealed class FsmUpdatePackageVersion : FsmStateBase
{
    protected override void Enter()
    {
        SendState(TipConfig.ResUpdateTipUpdateVersion, ResourceUpdateState.None);
        PatchRoutines.Start(UpdatePackageVersion(Entry));
    }

    private IEnumerator UpdatePackageVersion(int entry)
    {
        var operation = Package.RequestPackageVersionAsync(appendTimeTicks: true, timeout: 15);
        yield return operation;
        if (!IsLive(entry)) yield break;
        if (operation.Status == EOperationStatus.Succeed)
        {
            // Stored before the state change, because the next state reads PackageVersion as soon
            // as its routine runs.
            _machine.SetBlackboardValue("PackageVersion", operation.PackageVersion);
            _machine.ChangeState<FsmUpdatePackageManifest>();
        }
        else
        {
            Log.Warning(operation.Error);
            PatchEventDefine.PackageVersionUpdateFailed.SendEventMessage();
        }
    }
}
