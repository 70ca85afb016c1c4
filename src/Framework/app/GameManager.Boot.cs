using System.Collections;
using Engine;
using Network;
using Patch.Config;
using Platform.Assets;
using Platform.Tweening;
using SDK;

namespace FrameWork;

/// <summary>
/// The boot: patch window, SDK, logging, timers, managers, window manager, version check and resource
/// update, game modules, the game's entry. Any stop leaves the game part of the frame loop disabled.
/// </summary>
public sealed partial class GameManager
{
    private HotUpdateLoader? _bootLoader;

    /// <summary>Sets the game assembly this process keeps, as a successful module load does.</summary>
    internal static void KeepAssembly(System.Reflection.Assembly? assembly) => _assembly = assembly;

    protected override void OnStart() => StartRoutine(StartRoutineSteps());

    private IEnumerator StartRoutineSteps()
    {
        _ = ReportBootFault(LoadStart());
        yield return null;
        while (_loadSuccess) yield return null;
        var started = onGameStart;
        onGameStart = null;
        started?.Invoke();
        deltaTime = 0;
        Tweens.Init(recycleAllByDefault: false, useSafeMode: true, logBehaviour: TweenLogBehaviour.ErrorsOnly);
    }

    /// <summary>An unexpected fault ends the boot with the game part of the frame loop off; it is logged, never thrown on.</summary>
    private async Task ReportBootFault(Task boot)
    {
        try
        {
            await boot;
        }
        catch (OperationCanceledException) when (_tokenSource == null || _tokenSource.IsCancellationRequested || _destroyed)
        {
            // The root went away while the boot waited.
        }
        catch (Exception e)
        {
            isEnabled = false;
            Log.Error("boot stopped by an unexpected error: " + e.Message);
            Log.Exception(e);
        }
    }

    /// <summary>The boot, in order; it ends (without throwing) at the first failure, logging it.</summary>
    public async Task LoadStart()
    {
        try
        {
            await BootSteps();
        }
        finally
        {
            DisposeBootLoader();
        }
    }

    private async Task BootSteps()
    {
        InitStart();
        // The version query is the boot's first request: its path comes up meanwhile, on the thread pool.
        if (App.IsPlaying) _ = NetHttpClient.Warmup();
        while (!ZelkSdkManager.instance.IsSdkInitialized())
        {
            await EngineAsync.NextFrame();
            // A replaced root's boot must stop too, though the new root has cleared the shared flag.
            if (_destroyed || _tornDown || !IsAlive) return;
        }
        Log.Info("ZelkSdk Initialize complete");
        CrashReportManager.StartCrashReport();
        GameLogger.instance.Init().Forget();
        TimeManager.Init();
        AssetSystem.Initialize();
        NetDnsHelper.SetCustomDnsCli(BootSettings.DnsTimeoutSeconds, BootSettings.DnsServers);
        SceneObject.AddComponent<ResourceManager>();
        if (App.IsPlaying && !await BootPlayMode()) return;
        isEnabled = true;
        App.TargetFrameRate = BootSettings.GameFrameRate;
        _loadSuccess = true;
    }

    /// <summary>The steps that only run in play mode; false when the boot stops.</summary>
    private async Task<bool> BootPlayMode()
    {
        SceneObject.AddComponent<TaskEngine>();
        if (!await UIManager.instance.Init())
        {
            Log.Error("界面管理器加载失败");
            return false;
        }
        _tokenSource = new CancellationTokenSource();
        var token = _tokenSource.Token;
        await PatchConfig.LoadConfigs();

        UseLaunchVersionServer();
        var updater = new ResourceUpdate();
        var state = await updater.CheckUpdate(token);
        if (token.IsCancellationRequested) return false;
        Log.Info(string.Format("update state {0}", state));
        if (state == ResourceUpdateState.UpdateSuccess)
        {
            Log.Info(string.Format("update success, restart {0}", updater.needRestart));
            if (needRestart && updater.needRestart)
            {
                ShowRelaunchBox(updater, TipConfig.RebootTip);
                _tokenSource.Cancel();
                return false;
            }
        }
        else if (state == ResourceUpdateState.UpdateFail)
        {
            _tokenSource.Cancel();
            return false;
        }
        var resources = ResourceManager.instance;
        if (resources == null || !await resources.Init())
        {
            Log.Error("资源管理器加载失败");
            _tokenSource.Cancel();
            return false;
        }
        if (token.IsCancellationRequested) return false;
        await EngineAsync.NextFrame();

        _bootLoader = new HotUpdateLoader();
        if (needRestart)
        {
            if (_assembly == null)
            {
                Log.Error("热更后丢失Assembly");
                return false;
            }
            _bootLoader.assembly = _assembly;
        }
        else if (await _bootLoader.LoadHotfixCode(token))
        {
            _assembly = _bootLoader.assembly;
        }
        else
        {
            Log.Error("fail to load game logic");
            if (updater.patchWindow.Alive()) ShowRelaunchBox(updater, TipConfig.ErrorRebootTip);
            return false;
        }

        if (token.IsCancellationRequested) return false;
        if (!await StartGameModules()) return false;

        if (token.IsCancellationRequested) return false;
        PatchConfig.UnloadConfigs();
        ResourceManager.UnloadUnusedResources();
        updater.Destroy();
        DisposeBootLoader();
        return true;
    }

    /// <summary>Binds the game's hooks, then calls "StartGame" and waits for its handle.</summary>
    private async Task<bool> StartGameModules()
    {
        var loader = _bootLoader!;
        var startGame = loader.GetMethod("StartGame");
        var update = loader.GetMethod("Update");
        var pause = loader.GetMethod("OnPauseStateChanged");
        var destroy = loader.GetMethod("Destroy");
        if (startGame == null || update == null || pause == null || destroy == null)
            throw new MissingMethodException(HotUpdateLoader.entryClassName, startGame == null ? "StartGame" : update == null ? "Update" : pause == null ? "OnPauseStateChanged" : "Destroy");
        _hotfixUpdate = update.CreateDelegate<Action>();
        _hotfixPause = pause.CreateDelegate<Action<bool>>();
        _hotfixDestroy = destroy.CreateDelegate<Action>();
        var handle = startGame.Invoke(null, System.Reflection.BindingFlags.DoNotWrapExceptions, null, new object?[] { _assembly }, null) as AsyncCompleteOperation<bool>
            ?? throw new InvalidCastException("GameEntry.StartGame did not return a completion handle");
        await handle.WaitComplete();
        return true;
    }

    /// <summary>A version server named by the launch settings (a desktop run against a local server) replaces the built-in one.</summary>
    private static void UseLaunchVersionServer()
    {
        string url = GameLaunchConfig.instance?.customPatchServerUrl ?? string.Empty;
        if (url.Length > 0) PatchConfig.versionServerUrls = url;
    }

    private void ShowRelaunchBox(ResourceUpdate updater, int tipId)
    {
        var window = updater.patchWindow;
        if (!window.Alive()) return;
        window!.ShowMessageBox(PatchConfig.configs?.GetTipStr(tipId), ResourceUpdate.Restart, null, null, true);
    }

    private void DisposeBootLoader()
    {
        var loader = _bootLoader;
        _bootLoader = null;
        loader?.Dispose();
    }
}
