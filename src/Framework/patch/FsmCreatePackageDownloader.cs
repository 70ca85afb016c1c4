using System.Collections;
using Engine;
using Patch.Config;
using Platform.Assets;

namespace FrameWork;

/// <summary>
/// Drops cached bundles that were damaged since their download, then makes the downloader of what the
/// package still lacks and asks for the go-ahead, or finishes when nothing is missing.
/// </summary>
public sealed class FsmCreatePackageDownloader : FsmStateBase
{
    public const int DownloadingMaxNumber = 10;
    public const int FailedTryAgain = 3;
    public const int Timeout = 60;

    protected override void Enter()
    {
        SendState(TipConfig.ResUpdateTipCreateDownloader, ResourceUpdateState.None);
        PatchRoutines.Start(CreateDownloader(Entry));
    }

    private IEnumerator CreateDownloader(int entry)
    {
        // Repaired in this start: a damaged bundle found only once the game loads it would leave the game without it.
        var verify = Package.VerifyCacheAsync();
        yield return verify;
        if (!IsLive(entry)) yield break;
        if (verify.Status != EOperationStatus.Succeed) Log.Warning("the cache could not be checked: " + verify.Error);
        var downloader = Package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, Timeout);
        _machine.SetBlackboardValue("Downloader", downloader);
        if (downloader.TotalDownloadCount == 0)
        {
            Log.Info("Not found any download files !");
            _machine.ChangeState<FsmUpdaterDone>();
            yield break;
        }
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(downloader.TotalDownloadCount, downloader.TotalDownloadBytes);
    }
}
