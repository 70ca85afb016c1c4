using System.Diagnostics;
using System.Reflection;
using Engine;
using Engine.Rendering;
using SDK;

namespace FrameWork;

/// <summary>
/// The root object of the running client, on the scene object named "GameManager" (the Android side
/// sends its SDK callbacks to that name). Drives the frame loop, forwards pause, and shuts the
/// framework down in a fixed order.
/// </summary>
public sealed partial class GameManager : SingletonBehaviour<GameManager>
{
    public const string ObjectName = "GameManager";

    private bool _loadSuccess;
    private Action? _hotfixUpdate;
    private Action<bool>? _hotfixPause;
    private Action? _hotfixDestroy;
    private CancellationTokenSource? _tokenSource;
    private bool _tornDown;

    public bool isEnabled { get; private set; }

    public Action<bool>? onGamePause { get; set; }

    public bool needRestart { get; set; }

    public static int mainThreadId { get; set; }

    /// <summary>Scaled frame time of the current frame in whole milliseconds.</summary>
    public static int deltaTime { get; set; }

    /// <summary>Real time since start-up in seconds, as read at the last update.</summary>
    public static double currentRealTime { get; set; }

    /// <summary>Server clock in seconds; set by the game modules, advanced by real time.</summary>
    public static double serverTime { get; set; }

    public static int unscaledDeltaTime { get; set; }

    public static Action? onGameStart;

    private static Assembly? _assembly;
    private static Vector2Int _screenSize;
    private static Action<Vector2Int> _screenSizeChanged = NoScreenListener;
    private static bool _destroyed;

    public static event Action<Vector2Int> screenSizeChanged
    {
        add => _screenSizeChanged += value;
        remove => _screenSizeChanged = (_screenSizeChanged - value) ?? NoScreenListener;
    }

    public static bool gameDestroyed => _destroyed;

    public static bool sdkInitialized { get; private set; }

    public Vector2Int screenSize => _screenSize;

    public Assembly? GetAssembly() => _assembly;

    private static void NoScreenListener(Vector2Int size) { }

    /// <summary>Creates the root object, replacing (and first shutting down) any earlier one.</summary>
    public static void StartUp()
    {
        // The old root's shutdown disposes the logger, so it goes first: the new run then logs into a new file.
        if (HasInstance())
        {
            Log.Warning("游戏启动状态异常,当前已经有一个启动的GameManager, 删除之");
            Dispose();
        }
        GameLogger.instance.Start();
        var stale = SceneObject.Find(ObjectName);
        if (stale != null) Destroy(stale);
        var managers = SceneObject.FindAllOfType<ResourceManager>();
        for (int i = managers.Length - 1; i >= 0; i--) Destroy(managers[i].SceneObject);

        var root = new SceneObject(ObjectName);
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        root.AddComponent<GameManager>();
        if (App.IsPlaying) KeepAcrossLoads(root);
        _destroyed = false;
        if (!sdkInitialized)
        {
            Log.Info("GameManager SDK Initialize");
            ZelkSdkManager.instance.Initialize();
            sdkInitialized = true;
        }
    }

    public static void Restart() => ResourceUpdate.Restart();

    public static void LoadQualitySettings()
    {
        Log.Info(string.Format("platform {0}, target resolution {1}", App.Platform, new Vector2Int(1920, 1080)));
        int height = Screen.Height;
        int width = height > 0 ? Screen.Width * 1080 / height : 1920;
        Screen.SetResolution(width, 1080, true);
        App.TargetFrameRate = 45;
        App.RunInBackground = false;
        Log.Info(string.Format("fps {0}, resolution {1}", 45, new Vector2Int(Screen.Width, Screen.Height)));
    }

    public static Vector2Int GetGameViewSize() => new(Screen.Width, Screen.Height);

    [Conditional("LOG_TRACE")]
    public static void Trace(object msg) => Log.Info(msg);

    /// <summary>Binds the game module's per-frame, pause and shutdown hooks (done by the boot).</summary>
    internal void BindGameHooks(Action? update, Action<bool>? pause, Action? destroy)
    {
        _hotfixUpdate = update;
        _hotfixPause = pause;
        _hotfixDestroy = destroy;
    }

    /// <summary>The Android side's message entry (event name, comma, JSON payload).</summary>
    public void OnZelkSDKCallback(string param)
    {
        try
        {
            ZelkSdkManager.instance.OnCallback(param);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected override void OnAwake()
    {
        isEnabled = false;
        _screenSize = new Vector2Int(Screen.Width, Screen.Height);
        mainThreadId = Environment.CurrentManagedThreadId;
        // Written back as read: the write makes the engine apply the limit to the textures again.
        QualitySettings.MasterTextureLimit = QualitySettings.MasterTextureLimit;
    }

    protected override void OnUpdate()
    {
        try
        {
            double now = Time.RealtimeSinceStartup;
            if (!(currentRealTime > 0.0001)) currentRealTime = now;
            serverTime += now - currentRealTime;
            currentRealTime = now;
            deltaTime = (int)(Time.DeltaTime * 1000f);
            unscaledDeltaTime = (int)(Time.UnscaledDeltaTime * 1000f);
            if (isEnabled)
            {
                TimeManager.Update();
                UIManager.instance.Update();
                _hotfixUpdate?.Invoke();
            }
            else
            {
                UIManager.instance.Update();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!isEnabled) return;
        try
        {
            UIManager.instance.LateUpdate();
            TimeManager.LateUpdate();
            UpdateScreen();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void UpdateScreen()
    {
        var size = new Vector2Int(Screen.Width, Screen.Height);
        if (size == _screenSize) return;
        _screenSize = size;
        Log.Info(string.Format("screen size changed to {0}", size));
        _screenSizeChanged(size);
    }

    protected override void OnPause(bool paused)
    {
        try
        {
            _hotfixPause?.Invoke(paused);
            onGamePause?.Invoke(paused);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected override void OnQuit()
    {
        isEnabled = false;
        PlayerPreferUtil.Save();
        Destroy();
    }

    protected override void OnDestroy() => Destroy();

    /// <summary>
    /// Shuts this root down once: the game module's hook, timers, singletons, caches, the boot, the
    /// component, then the preferences. Each step is guarded on its own, so one failing step skips
    /// neither the others nor the save. A root that is no longer the current one (replaced) touches
    /// nothing shared: the new root's timers, hooks, listeners and singletons stay.
    /// </summary>
    public override void Destroy()
    {
        if (_tornDown) return;
        _tornDown = true;
        bool current = StoredInstance == this || !HasInstance();
        if (current)
        {
            Guarded(() => _screenSizeChanged = NoScreenListener);
            _destroyed = true;
            Guarded(() => _hotfixDestroy?.Invoke());
            Guarded(TimeManager.Dispose);
            Guarded(SingletonBehaviour<TaskEngine>.Dispose);
            Guarded(SingletonObject<UIManager>.Dispose);
            Guarded(SingletonBehaviour<ResourceManager>.Dispose);
            Guarded(SingletonObject<GameLogger>.Dispose);
            Guarded(NodeBase.ClearCaches);
        }
        _hotfixUpdate = null;
        _hotfixPause = null;
        _hotfixDestroy = null;
        Guarded(() => _tokenSource?.Cancel());
        _tokenSource?.Dispose();
        _tokenSource = null;
        Guarded(base.Destroy);
        Guarded(PlayerPreferUtil.Save);
    }

    private static void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error(string.Format("error when destroy GameManager : {0}", e));
        }
    }

    /// <summary>A fresh engine run: forget every root and per-process value.</summary>
    internal static void ResetStatics()
    {
        mainThreadId = 0;
        deltaTime = 0;
        currentRealTime = 0;
        serverTime = 0;
        unscaledDeltaTime = 0;
        onGameStart = null;
        _assembly = null;
        _screenSize = default;
        _screenSizeChanged = NoScreenListener;
        _destroyed = false;
        sdkInitialized = false;
    }
}
