using System.Diagnostics;
using Engine;
using FrameWork;

namespace Client.Launch;

/// <summary>
/// Ends the run a number of frames after the boot entered the game (optionally saving a screenshot of
/// that frame), or with a failure once the time-out passed without it.
/// </summary>
public sealed class GameStartWatch : Script
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _framesAfterStart = -1;

    public int FramesAfterStart { get; set; } = 1;

    public double TimeoutSeconds { get; set; } = ClientOptions.DefaultGameTimeoutSeconds;

    /// <summary>Called with the screenshot path on the last frame (the window host captures it).</summary>
    public Action? CaptureLastFrame { get; set; }

    public bool Started { get; private set; }

    public bool TimedOut { get; private set; }

    public static bool GameHasStarted => GameManager.HasInstance() && GameManager.instance!.isEnabled;

    protected override void OnUpdate()
    {
        if (Started || TimedOut) return;
        if (_framesAfterStart < 0 && GameHasStarted)
        {
            _framesAfterStart = 0;
            Log.Info(string.Format("game started after {0} frames, {1:F2} s", Time.FrameCount, _clock.Elapsed.TotalSeconds));
        }
        if (_framesAfterStart >= 0)
        {
            if (++_framesAfterStart == FramesAfterStart) CaptureLastFrame?.Invoke();
            if (_framesAfterStart > FramesAfterStart)
            {
                Started = true;
                App.Quit();
            }
        }
        else if (_clock.Elapsed.TotalSeconds > TimeoutSeconds)
        {
            TimedOut = true;
            Log.Error(string.Format("the game did not start within {0} s", TimeoutSeconds));
            App.Quit();
        }
    }
}
