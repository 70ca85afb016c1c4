namespace Engine.Hosting;

/// <summary>
/// Runs the engine: owns the clock, the render device and the main-thread context, and steps
/// frames in a fixed order (see <see cref="Step()"/>). One host exists at a time; creating one
/// resets the engine's state.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private bool _disposed;
    private bool _quitDone;

    public static EngineHost? Current { get; private set; }

    /// <summary>Raised once per host after the engine state is reset, before any frame (subsystems clear their statics).</summary>
    public static event Action<EngineHost>? Started;

    protected EngineHost(IClock clock, IRenderDevice device, int width, int height)
    {
        Current?.Dispose();
        Current = this;
        Clock = clock;
        Device = device;
        MainThreadId = Environment.CurrentManagedThreadId;
        Context = new MainThreadContext(MainThreadId);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);

        Time.Reset(clock);
        World.Reset();
        SceneManager.Reset();
        Input.Reset();
        Screen.Reset(width, height);
        App.Reset();
        EngineTestHooks.Reset();
        Clipboard.Reset();
        AudioOutput.Reset();
        EngineAsync.Reset();
        Prefs.Unload();
        App.IsPlaying = true;
        BuiltInSystems.EnsureRegistered();
        FrameSystems.Create();
        Started?.Invoke(this);
    }

    public IClock Clock { get; }
    public IRenderDevice Device { get; }
    public int MainThreadId { get; }
    public MainThreadContext Context { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>False once the application quit.</summary>
    public bool IsRunning => !_quitDone && !_disposed;

    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Lets the clock move before a frame (the headless host advances its virtual clock).</summary>
    protected virtual void BeforeFrame() { }

    /// <summary>
    /// One frame: advance the clock -> scene operations -> input and pointer events -> start hooks
    /// -> continuations due at the update point -> update hooks -> routine steps -> continuations
    /// due at the late point -> late-update hooks -> render -> end of frame (deferred destroys).
    /// </summary>
    public void Step()
    {
        if (!IsRunning) return;
        BeforeFrame();
        Time.Advance();
        SceneManager.RunPendingOperations();
        Input.BeginFrame();
        FrameSystems.Input();
        World.RunStarts();
        EngineAsync.Resolve(FramePoint.Update);
        Context.Pump();
        World.RunUpdates();
        World.RunRoutines();
        EngineAsync.Resolve(FramePoint.LateUpdate);
        Context.Pump();
        World.RunLateUpdates();
        Render();
        World.RunEndOfFrame();
        if (App.QuitRequested) Quit();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames && IsRunning; i++) Step();
    }

    /// <summary>Steps frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, int sleepMsPerFrame = 0)
    {
        for (int i = 0; i < maxFrames && IsRunning; i++)
        {
            if (condition()) return true;
            if (sleepMsPerFrame > 0) Thread.Sleep(sleepMsPerFrame);
            Step();
        }
        return condition();
    }

    protected virtual void Render()
    {
        Device.BeginFrame(Screen.Width, Screen.Height, ClearColor);
        FrameSystems.Render(Device);
        Device.EndFrame();
    }

    /// <summary>Tells every script that the application is paused or resumed.</summary>
    public void SetPaused(bool paused) => World.Broadcast(s => s.CallPause(paused));

    /// <summary>Runs the quit hooks and stops the frame loop.</summary>
    public void Quit()
    {
        if (_quitDone) return;
        App.IsQuitting = true;
        World.Broadcast(s => s.CallQuit());
        _quitDone = true;
    }

    public virtual void Dispose()
    {
        if (_disposed) return;
        if (!_quitDone) Quit();
        _disposed = true;
        foreach (var root in SceneManager.AllLiveRoots()) World.Destroy(root, immediate: true);
        FrameSystems.Shutdown();
        App.IsPlaying = false;
        if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (Current == this) Current = null;
        GC.SuppressFinalize(this);
    }
}
