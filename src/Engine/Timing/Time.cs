namespace Engine;

/// <summary>
/// Frame time. Read on the main thread; the frame loop advances it once per frame from the host's clock.
/// </summary>
public static class Time
{
    private static IClock _clock = new WallClock();
    private static double _lastClock;
    private static double _startClock;
    private static double _elapsed;
    private static double _unscaledElapsed;
    private static double _levelLoadAt;
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the last frame (clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float Elapsed => (float)_elapsed;
    public static double ElapsedAsDouble => _elapsed;
    public static float UnscaledElapsed => (float)_unscaledElapsed;

    /// <summary>Real seconds since start-up, read from the clock at call time.</summary>
    public static float RealtimeSinceStartup => (float)(_clock.Now - _startClock);
    public static double RealtimeSinceStartupAsDouble => _clock.Now - _startClock;

    /// <summary>Scaled seconds since the current scene was loaded (level time).</summary>
    public static float TimeSinceLevelLoad => (float)(_elapsed - _levelLoadAt);
    public static double TimeSinceLevelLoadAsDouble => _elapsed - _levelLoadAt;

    public static int FrameCount { get; private set; }

    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    public static IClock Clock => _clock;

    internal static void Reset(IClock clock)
    {
        _clock = clock;
        _startClock = clock.Now;
        _lastClock = _startClock;
        _elapsed = 0;
        _unscaledElapsed = 0;
        _levelLoadAt = 0;
        _timeScale = 1f;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
    }

    internal static void Advance()
    {
        double now = _clock.Now;
        double raw = Math.Max(0, now - _lastClock);
        _lastClock = now;
        double clamped = Math.Min(raw, MaximumDeltaTime);
        UnscaledDeltaTime = (float)clamped;
        DeltaTime = (float)(clamped * _timeScale);
        _unscaledElapsed += clamped;
        _elapsed += clamped * _timeScale;
        FrameCount++;
    }

    internal static void MarkLevelLoaded() => _levelLoadAt = _elapsed;
}
