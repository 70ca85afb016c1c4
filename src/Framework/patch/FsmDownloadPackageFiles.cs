using System.Collections;
using Engine;
using Patch.Config;
using Platform.Assets;

namespace FrameWork;

/// <summary>Runs the downloader; a failure leaves the machine here until the user retries.</summary>
public sealed class FsmDownloadPackageFiles : FsmStateBase
{
    /// <summary>
    /// Longest wait for the downloader to appear on the blackboard; at 0.05 s a frame it lasts
    /// about 100 frames, after which the routine logs an error and ends.
    /// </summary>
    private const float DownloaderWaitSeconds = 5f;

    protected override void Enter()
    {
        SendState(TipConfig.ResUpdateTipDownloadFiles, ResourceUpdateState.None);
        PatchRoutines.Start(BeginDownload(Entry));
    }

    private IEnumerator BeginDownload(int entry)
    {
        yield return new WaitRealSeconds(0.1f);
        float budget = DownloaderWaitSeconds;
        ResourceDownloaderOperation? downloader;
        // Counted in unscaled time: a paused or slowed game does not stretch the wait.
        while ((downloader = _machine.GetBlackboardValue("Downloader") as ResourceDownloaderOperation) == null)
        {
            budget -= Time.UnscaledDeltaTime;
            if (budget <= 0f)
            {
                Log.Error("资源下载失败");
                yield break;
            }
            yield return null;
        }
        // The state may have been left or re-entered during the wait.
        if (!IsLive(entry)) yield break;
        // Both callbacks are attached before the start, so that early errors and progress are
        // reported too.
        downloader.OnDownloadErrorCallback = PatchEventDefine.WebFileDownloadFailed.SendEventMessage;
        downloader.OnDownloadProgressCallback = PatchEventDefine.DownloadProgressUpdate.SendEventMessage;
        downloader.BeginDownload();
        yield return downloader;
        if (!IsLive(entry)) yield break;
        if (downloader.Status == EOperationStatus.Succeed) _machine.ChangeState<FsmDownloadPackageOver>();
    }
}
