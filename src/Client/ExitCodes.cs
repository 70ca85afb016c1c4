namespace Client;

/// <summary>The client's exit statuses, in one place (the help text lists them from here).</summary>
public static class ExitCodes
{
    /// <summary>The run did what it was asked.</summary>
    public const int Success = 0;

    /// <summary>The run failed otherwise: no window, the screenshot not saved, an error on the way.</summary>
    public const int Failed = 1;

    /// <summary>A bad command line, or a data folder that cannot be made.</summary>
    public const int Usage = 2;

    /// <summary>The boot stopped at a box waiting for the player (version server down, a failed update...).</summary>
    public const int BootStopped = 3;

    /// <summary>The game refused a launch option, such as an unknown <c>--demo</c> screen.</summary>
    public const int LaunchOptionRefused = 4;

    /// <summary>With <c>--until-game</c>: the game had not started when the time-out passed.</summary>
    public const int TimedOut = 5;

    /// <summary>Another client holds the data folder (a temporary failure: try again once it ended).</summary>
    public const int DataFolderInUse = 75;

    /// <summary>The codes with what each means, for <c>--help</c>.</summary>
    public static readonly IReadOnlyList<(int Code, string Meaning)> Described = new[]
    {
        (Success, "the run did what it was asked"),
        (Failed, "another failure (no window, the screenshot not saved, ...)"),
        (Usage, "a bad command line or an unusable --data-dir"),
        (BootStopped, "the boot stopped at a box waiting for the player (with --until-game at once)"),
        (LaunchOptionRefused, "the game refused a launch option, e.g. an unknown --demo screen"),
        (TimedOut, "--until-game: the game did not start within --timeout"),
        (DataFolderInUse, $"another client is using the data folder (after waiting {FrameWork.DataFolderLock.DefaultWait.TotalSeconds:0} s for it to end)"),
    };
}
