using Engine;

namespace FrameWork;

/// <summary>Makes the downloader of what the package still lacks and asks for the go-ahead, or finishes when nothing is missing.</summary>
public sealed class FsmCreatePackageDownloader : FsmStateBase
{
    public const int DownloadingMaxNumber = 10;
    public const int FailedTryAgain = 3;
    public const int Timeout = 60;

    protected override void Enter()
    {
        SendState(19, ResourceUpdateState.None);
        var downloader = Package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, Timeout);
        _machine.SetBlackboardValue("Downloader", downloader);
        if (downloader.TotalDownloadCount == 0)
        {
            Log.Info("Not found any download files !");
            _machine.ChangeState<FsmUpdaterDone>();
            return;
        }
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(downloader.TotalDownloadCount, downloader.TotalDownloadBytes);
    }
}
