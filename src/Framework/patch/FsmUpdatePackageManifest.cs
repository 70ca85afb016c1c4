using System.Collections;
using Engine;
using Patch.Config;
using Platform.Assets;

namespace FrameWork;

/// <summary>Fetches and checks the manifest of the latest version, saving that version locally.</summary>
public sealed class FsmUpdatePackageManifest : FsmStateBase
{
    protected override void Enter()
    {
        SendState(TipConfig.ResUpdateTipUpdateManifest, ResourceUpdateState.None);
        PatchRoutines.Start(UpdateManifest(Entry));
    }

    private IEnumerator UpdateManifest(int entry)
    {
        string version = (string)_machine.GetBlackboardValue("PackageVersion")!;
        var operation = Package.UpdatePackageManifestAsync(version, autoSaveVersion: true, timeout: 60);
        yield return operation;
        if (!IsLive(entry)) yield break;
        if (operation.Status == EOperationStatus.Succeed)
        {
            _machine.ChangeState<FsmCreatePackageDownloader>();
        }
        else
        {
            Log.Warning(operation.Error);
            PatchEventDefine.PatchManifestUpdateFailed.SendEventMessage(operation.Refused);
        }
    }
}
