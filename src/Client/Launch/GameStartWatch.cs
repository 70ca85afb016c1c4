using System.Diagnostics;
using Engine;
using FrameWork;

namespace Client.Launch;

/// <summary>
/// Ends the run a number of frames after the boot entered the game (optionally saving a screenshot of
/// that frame), or as a failure as soon as the outcome is known: the boot waits at a box for the
/// player, the game refused a launch option, or the time-out passed.
/// </summary>
public sealed class GameStartWatch : Script
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _framesAfterStart = -1;

    public int FramesAfterStart { get; set; } = 1;

    public double TimeoutSeconds { get; set; } = ClientOptions.DefaultGameTimeoutSeconds;

    /// <summary>Called with the screenshot path on the last frame (the window host captures it).</summary>
    public Action? CaptureLastFrame { get; set; }

    public bool Started => Outcome?.Code == ExitCodes.Success;

    /// <summary>How the run ended, once it has.</summary>
    public RunOutcome? Outcome { get; private set; }

    public static bool GameHasStarted => GameManager.HasInstance() && GameManager.instance!.isEnabled;

    protected override void OnUpdate()
    {
        if (Outcome != null) return;
        if (RunOutcome.Failure(gameStarted: _framesAfterStart >= 0) is { } failure)
        {
            End(failure);
            return;
        }
        if (_framesAfterStart < 0 && GameHasStarted)
        {
            _framesAfterStart = 0;
            Log.Info(string.Format("game started after {0} frames, {1:F2} s", Time.FrameCount, _clock.Elapsed.TotalSeconds));
        }
        if (_framesAfterStart >= 0)
        {
            if (++_framesAfterStart == FramesAfterStart) CaptureLastFrame?.Invoke();
            if (_framesAfterStart > FramesAfterStart) End(RunOutcome.Success);
        }
        else if (_clock.Elapsed.TotalSeconds > TimeoutSeconds)
        {
            End(new RunOutcome(ExitCodes.TimedOut, string.Format("the game did not start within {0} s", TimeoutSeconds)));
        }
    }

    private void End(RunOutcome outcome)
    {
        Outcome = outcome;
        // A warning, not an error: the run's own end is no fault to file a crash report for. The
        // launcher repeats the reason as the run's last line.
        if (outcome.Message != null) Log.Warning(outcome.Message);
        App.Quit();
    }
}
