using Engine;
using FrameWork;

namespace Client.Launch;

/// <summary>How a run ended: its exit status and, for a failure, the line that says why.</summary>
public sealed record RunOutcome(int Code, string? Message)
{
    public static readonly RunOutcome Success = new(ExitCodes.Success, null);

    /// <summary>
    /// The failure already known in the running scene, or null: a launch option the game refused, or
    /// (before the game started) the boot waiting at a box for the player.
    /// </summary>
    public static RunOutcome? Failure(bool gameStarted)
    {
        if (App.LaunchOptionRefusal is { } refusal)
            return new RunOutcome(ExitCodes.LaunchOptionRefused, "the game refused a launch option: " + refusal);
        if (gameStarted || GameStartWatch.GameHasStarted) return null;
        string? box = SceneObject.FindFirstOfType<PatchWindow>()?.WaitingBoxText;
        return box == null ? null : new RunOutcome(ExitCodes.BootStopped, $"the boot stopped at a box waiting for the player: \"{box}\"");
    }

    /// <summary>The end of a run that was not watched: a known failure, else success or <see cref="ExitCodes.Failed"/>.</summary>
    public static RunOutcome AtEnd(bool ok) => Failure(gameStarted: false) ?? (ok ? Success : new RunOutcome(ExitCodes.Failed, null));
}
