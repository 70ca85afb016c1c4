using System.Globalization;
using Engine;
using Patch.Config;
using Platform.Assets;
using Platform.Events;

namespace FrameWork;

/// <summary>
/// The update before the game modules load: the version check, then the package update from each
/// resource server of the reply in turn, shown on the patch window.
/// </summary>
internal sealed partial class ResourceUpdate
{
    private const float BytesPerMegabyte = 1048576f;

    /// <summary>
    /// Megabytes with one decimal; an amount under 0.1 MB that is not nothing keeps two decimals (at
    /// least 0.01), so the counter never reads "0.0" while files are done.
    /// </summary>
    internal static string Megabytes(long bytes)
    {
        float mb = bytes / BytesPerMegabyte;
        if (bytes <= 0 || mb >= 0.1f) return Math.Max(0f, mb).ToString("f1", CultureInfo.InvariantCulture);
        return Math.Max(0.01f, mb).ToString("f2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Belongs to the current server round; the failure handlers abort it to make the loop go on.
    /// </summary>
    private PatchOperation? _operation;
    private PatchWindow? _patchWindows;
    /// <summary>
    /// Read by OnCheckUpdateFail to tell whether another server is left, and moved by OnFixAsset to
    /// choose the next round.
    /// </summary>
    private int _resUrlCheckIndex;
    private int _resUrlCheckCount;
    private readonly EventGroup _eventGroup = new();
    /// <summary>
    /// Name endings of the files that hold code; the whole end of the name must match, including
    /// case.
    /// </summary>
    private readonly List<string> _bundlesNeedRestart = new() { "bytes.rawfile" };

    /// <summary>Set once the download of a code file starts; never cleared during the run.</summary>
    public bool needRestart { get; private set; }

    public PatchWindow? patchWindow => _patchWindows;

    private static string PackageName => AssetDefine.DefaultAssetPackage;

    private static string? Tip(int id) => PatchConfig.Tip(id);

    public async Task<ResourceUpdateState> CheckUpdate(CancellationToken token)
    {
        if (FrameworkTestHooks.UpdateOutcome is { } fixedState) return await StandInCheckUpdate(fixedState, token);
        await Init();
        AssetSystemLog.Sink = null;
        var loader = new AsyncCompleteOperation<PatchInfo?>();
        var check = new CheckPatch(token, _patchWindows!, loader);
        var checkState = await check.Start();
        if (checkState == ResourceUpdateState.UpdateFail || token.IsCancellationRequested) return ResourceUpdateState.UpdateFail;

        ResourceDownloaderOperation.OnGlobalStartDownloadFile += OnStartDownload;
        try
        {
            var urls = PatchConfig.patchInfo?.res_urls ?? new List<string>();
            _resUrlCheckIndex = 0;
            _resUrlCheckCount = urls.Count;
            var playMode = GameLaunchConfig.instance?.playMode ?? AssetPlayMode.HostPlayMode;
            while (_resUrlCheckIndex < _resUrlCheckCount)
            {
                PatchConfig.SetResHostServer(urls[_resUrlCheckIndex]);
                if (!AssetSystem.ContainsPackage(PackageName)) AssetSystem.CreatePackage(PackageName);
                _operation = new PatchOperation(PackageName, PatchConfig.buildPipeline, playMode);
                AssetSystem.StartOperation(_operation);
                await OperationEndOrCancel(_operation, token);
                if (token.IsCancellationRequested)
                {
                    // The boot went away while the states waited (for the user, or the network): they stop here.
                    if (!_operation.IsDone) _operation.Abort();
                    return ResourceUpdateState.UpdateFail;
                }
                // Only an operation that ran to its end counts: an aborted one may leave a success state behind.
                if (_operation.Status == EOperationStatus.Succeed && _patchWindows.Alive() && _patchWindows!.updateState == ResourceUpdateState.UpdateSuccess)
                {
                    _patchWindows.SetMessage(Tip(TipConfig.EnterGame));
                    _patchWindows.UpdateProgress(1f);
                    break;
                }
                AssetSystem.DestroyPackage(PackageName);
                _resUrlCheckIndex = _resUrlCheckIndex >= _resUrlCheckCount - 1 ? 0 : _resUrlCheckIndex + 1;
            }
            EventBus.Destroy();
            _ = AssetSystem.UnloadUnusedAssetsAsync();
            GC.Collect();
            return _patchWindows.Alive() ? _patchWindows!.updateState : ResourceUpdateState.UpdateFail;
        }
        finally
        {
            ResourceDownloaderOperation.OnGlobalStartDownloadFile -= OnStartDownload;
        }
    }

    private static async Task OperationEndOrCancel(PatchOperation operation, CancellationToken token)
    {
        // A token that can never be cancelled needs no second way out, so the operation's own task
        // is enough.
        if (!token.CanBeCanceled)
        {
            await operation.Task;
            return;
        }
        // One source for both ends, completed where the operation ends: the boot resumes in that frame's
        // pump, not after a hop through the thread pool that lands in the next frame.
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Both ends use TrySetResult, so the one that comes second does nothing. A token cancelled
        // beforehand runs its callback during Register. The caller tests the token afterwards to
        // learn which end it was.
        operation.Completed += _ => ended.TrySetResult();
        using (token.Register(() => ended.TrySetResult()))
            await ended.Task;
    }

    private async Task Init()
    {
        // The bus is started afresh before the listeners are added, and before a PatchOperation
        // adds its own.
        EventBus.Destroy();
        EventBus.Initialize();
        _eventGroup.AddListener<PatchEventDefine.InitializeFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.PatchStatesChange>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.FoundUpdateFiles>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.DownloadProgressUpdate>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.PackageVersionUpdateFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.PatchManifestUpdateFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.WebFileDownloadFailed>(OnHandleEventMessage);
        needRestart = false;
        // From here on a built-in file counts as present only if its CRC matches as well;
        // PatchRunReset turns this off at the next engine start.
        GameQueryServices.CompareFileCRC = true;

        _patchWindows = SceneObject.FindFirstOfType<PatchWindow>();
        // Normally the window is already in the scene. Otherwise one is built from the built-in
        // template, and if that fails too, the update stops with an exception, because the
        // handlers below need a window.
        if (!_patchWindows.Alive())
        {
            Log.Error("流程错误,不应该走到此处");
            var template = BuiltinResources.Load<ObjectTemplate>("PatchWindow");
            var root = SceneObject.Find("UIRoot/Root");
            if (template != null)
            {
                var obj = template.Instantiate(root?.Transform, false);
                obj.SetActive(true);
                obj.Transform.LocalScale = System.Numerics.Vector3.One;
                obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                _patchWindows = obj.GetComponent<PatchWindow>();
            }
            await EngineAsync.NextFrame();
            _ = AssetSystem.UnloadUnusedAssetsAsync();
        }
        if (!_patchWindows.Alive()) throw new InvalidOperationException("the patch window cannot be made");
        // A window that has been used before may still hold its last result, which must not be
        // taken for the outcome of this run.
        _patchWindows!.updateState = ResourceUpdateState.None;
        _patchWindows.UpdateProgress(0f);
        _patchWindows.SetMessage(string.Empty);
    }

    /// <summary>
    /// Ends the object's use: it removes the window from the scene and stops listening for patch
    /// messages.
    /// </summary>
    public void Destroy()
    {
        if (_patchWindows.Alive()) EngineObject.Destroy(_patchWindows!.SceneObject);
        _eventGroup.RemoveAllListener();
    }

    // A code file that starts downloading already means the modules in memory are stale: the boot
    // acts on the flag only after a successful update, so a failed download never prompts by itself.
    private void OnStartDownload(string fileName, long sizeBytes)
    {
        foreach (string ending in _bundlesNeedRestart)
            if (fileName.EndsWith(ending, StringComparison.Ordinal)) needRestart = true;
        Log.Info(string.Format("开始下载: {0}, size {1}, need restart {2}", fileName, sizeBytes, needRestart));
    }

    internal void OnHandleEventMessage(IEventMessage message)
    {
        var window = _patchWindows!;
        switch (message)
        {
            case PatchEventDefine.InitializeFailed:
                OnCheckUpdateFail(TipConfig.InitPackageFailed, false);
                break;
            case PatchEventDefine.PatchStatesChange m:
                window.SetMessage(m.Tips);
                if (m.updateState != ResourceUpdateState.None) window.updateState = m.updateState;
                break;
            case PatchEventDefine.FoundUpdateFiles m:
                void Confirm()
                {
                    window.ShowUpgradeNotice(PatchConfig.patchInfo?.updateNotice ?? new PatchNotice());
                    UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage();
                }
                if (PatchNetwork.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork)
                {
                    Confirm();
                }
                else
                {
                    float size = Math.Max(0.1f, m.TotalSizeBytes / BytesPerMegabyte);
                    string text = string.Format(Tip(TipConfig.FoundUpdateFiles) ?? string.Empty, m.TotalCount, size.ToString("f1", CultureInfo.InvariantCulture));
                    window.ShowMessageBox(text, Confirm, null, null, true);
                }
                break;
            case PatchEventDefine.DownloadProgressUpdate m:
                window.UpdateProgress(m.TotalDownloadCount == 0 ? 1f : (float)m.CurrentDownloadCount / m.TotalDownloadCount);
                window.SetMessage(string.Format(Tip(TipConfig.DownloadProgress) ?? string.Empty, m.CurrentDownloadCount, m.TotalDownloadCount,
                    Megabytes(m.CurrentDownloadSizeBytes), Megabytes(m.TotalDownloadSizeBytes)));
                break;
            case PatchEventDefine.PackageVersionUpdateFailed:
                OnCheckUpdateFail(TipConfig.UpdateFailedCheckNetwork, false);
                break;
            case PatchEventDefine.PatchManifestUpdateFailed { Refused: true }:
                // Neither the network nor a repair can help: the accepted sequence outlives the cache.
                OnCheckUpdateFail(TipConfig.ManifestRefused, false);
                break;
            case PatchEventDefine.PatchManifestUpdateFailed:
                OnCheckUpdateFail(TipConfig.UpdateFailedCheckNetwork, true);
                break;
            case PatchEventDefine.WebFileDownloadFailed m:
                Log.Warning("更新文件: " + m.FileName + " 失败!");
                OnUpdateFail(Tip(TipConfig.DownloadFailed), true);
                break;
            default:
                throw new NotImplementedException(message.GetType().Name);
        }
    }

    private void OnCheckUpdateFail(int tipId, bool fixAsset)
    {
        // With three servers, a failure at index 0 or 1 aborts quietly and the loop tries the next
        // server; at index 2 the player is asked. A single server is also the last one, so its
        // first failure shows the dialog.
        if (_resUrlCheckIndex >= _resUrlCheckCount - 1) OnUpdateFail(Tip(tipId), fixAsset);
        else _operation?.Abort();
    }

    private void OnUpdateFail(string? errorTip, bool fixAsset)
    {
        var window = _patchWindows!;
        // OK sends the retry to the operation, which is still running, so the same server is tried
        // again. The window holds UpdateFail until a state reports something else. When fixAsset
        // is set, the cancel button becomes the repair button.
        window.ShowMessageBox(errorTip, () =>
        {
            UserEventDefine.UserTryDownloadWebFiles.SendEventMessage();
            window.updateState = ResourceUpdateState.UpdateFail;
        }, fixAsset ? OnFixAsset : null, fixAsset ? Tip(TipConfig.ErrorUpdateFix) : null, true);
    }

    /// <summary>Repair: stop the operation, let go of the package, then wipe the cache and start over from the first server.</summary>
    private void OnFixAsset()
    {
        // The cancel button does not hide its box, so this action has to do it.
        _patchWindows?.CloseMessageBox();
        // Pointing at the last server makes the loop's next step wrap to 0. It is set before
        // Abort, which lets the loop resume and read the index.
        _resUrlCheckIndex = _resUrlCheckCount - 1;
        _operation?.Abort();
        // The package is released before its cache folder is deleted, so that the files are no
        // longer in its use.
        AssetSystem.DestroyPackage(PackageName);
        DeletePackages();
    }
}
