using System.Collections;
using Engine;
using Platform.Tweening;
using SDK;

namespace FrameWork;

// Placeholder boot until the full boot sequence lands (patch window, version check, resource update,
// game modules): it waits for the SDK, starts crash reporting, the logger and the timers, adds the
// resource and task managers, brings up the window manager and the resource manager, then enables
// the game part of the frame loop. Replace this file with the full boot.
public sealed partial class GameManager
{
    protected override void OnStart() => StartRoutine(StartRoutineSteps());

    private IEnumerator StartRoutineSteps()
    {
        LoadStart().Forget();
        yield return null;
        while (_loadSuccess) yield return null;
        var started = onGameStart;
        onGameStart = null;
        started?.Invoke();
        deltaTime = 0;
        Tweens.Init(recycleAllByDefault: false, useSafeMode: true, logBehaviour: TweenLogBehaviour.ErrorsOnly);
    }

    public async Task LoadStart()
    {
        while (!ZelkSdkManager.instance.IsSdkInitialized())
        {
            await EngineAsync.NextFrame();
            if (_destroyed) return;
        }
        Log.Info("ZelkSdk Initialize complete");
        CrashReportManager.StartCrashReport();
        GameLogger.instance.Init().Forget();
        TimeManager.Init();
        SceneObject.AddComponent<ResourceManager>();
        SceneObject.AddComponent<TaskEngine>();
        if (!await UIManager.instance.Init())
        {
            Log.Error("界面管理器加载失败");
            return;
        }
        _tokenSource = new CancellationTokenSource();
        var token = _tokenSource.Token;
        var resources = SingletonBehaviour<ResourceManager>.instance;
        if (resources == null || !await resources.Init())
        {
            Log.Error("资源管理器加载失败");
            _tokenSource?.Cancel();
            return;
        }
        if (token.IsCancellationRequested) return;
        await EngineAsync.NextFrame(token);
        if (token.IsCancellationRequested || !IsAlive) return;
        isEnabled = true;
        App.TargetFrameRate = 60;
        _loadSuccess = true;
    }
}
