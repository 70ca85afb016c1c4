/*
 * Runs the client as a separate process into three failures and checks how each is reported: a
 * refused version query, a version server that stays silent, and an unknown demo name. Each test
 * passes a data folder under the shared temporary folder, then compares the exit code and the last
 * non-blank line of the error stream. The first two need no real server, while the third starts a
 * sample distribution because the demo name is only refused after the game has been entered.
 */
using System.Net;
using System.Net.Sockets;
using Client;
using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>A run that fails says so in its exit status and its last line, as soon as the failure is known.</summary>
public sealed class ExitStatusTests : IDisposable
{
    /// <summary>
    /// Port 1 on the loopback normally has no listener, so the connection is refused at once
    /// instead of hanging.
    /// </summary>
    private const string RefusingServer = "http://127.0.0.1:1/version/version.php";
    private readonly TempFolder _folder = new("exit-e2e");

    public void Dispose() => _folder.Dispose();

    private string Data(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Blank entries are dropped and the rest trimmed, so a trailing newline or a carriage return
    /// does not hide the message: "a\nb\r\n" gives "b". Last throws if the process wrote nothing to
    /// its error stream.
    /// </summary>
    private static string LastLine(ClientProcess.Result run) =>
        run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();

    [Fact]
    public void A_refused_version_query_ends_at_the_retry_box_not_at_the_time_out()
    {
        // The time-out lies far beyond the process's own limit: only the box can end this run.
        var run = ClientProcess.Run(new[] { "--headless", "--until-game", "--timeout", "3600", "--server", RefusingServer, "--data-dir", Data("refused") },
            timeoutSeconds: 60);

        Assert.True(run.ExitCode == ExitCodes.BootStopped, $"exit {run.ExitCode}:\n{run.Errors}");
        Assert.StartsWith("Client: the boot stopped at a box waiting for the player:", LastLine(run));
        Assert.Contains("当前网络不可用", LastLine(run));
        // Rules out the time-out path, which would print this phrase.
        Assert.DoesNotContain("did not start within", run.Errors);
    }

    [Fact]
    public void A_version_server_that_never_answers_ends_at_the_time_out()
    {
        // Connections are taken into the backlog and never answered: no reply and no box within a second.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Port 0 lets the system choose a free port, and the chosen number can be read only once
        // the listener has started.
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;

        var run = ClientProcess.Run(new[] { "--headless", "--until-game", "--timeout", "1", "--server", $"http://127.0.0.1:{port}/version/version.php", "--data-dir", Data("silent") },
            timeoutSeconds: 60);

        Assert.True(run.ExitCode == ExitCodes.TimedOut, $"exit {run.ExitCode}:\n{run.Errors}");
        Assert.Equal("Client: the game did not start within 1 s", LastLine(run));
    }

    [Fact]
    public void An_unknown_demo_fails_once_the_game_entered_and_its_crash_report_is_named()
    {
        using var dist = new SampleDistribution();
        string data = Data("demo");

        var run = ClientProcess.Run(new[] { "--headless", "--until-game", "--frames", "30", "--demo", "nosuch", "--server", dist.VersionUrl, "--data-dir", data });

        Assert.True(run.ExitCode == ExitCodes.LaunchOptionRefused, $"exit {run.ExitCode}:\n{run.Errors}");
        Assert.StartsWith("Client: the game refused a launch option: --demo: unknown screen \"nosuch\"; known: ", LastLine(run));
        Assert.Contains("lists", LastLine(run));
        // Cuts the fixed prefix from each report line, leaving the bare path.
        var reports = run.Errors.Split('\n').Where(l => l.StartsWith("Client: crash report written: ", StringComparison.Ordinal))
            .Select(l => l["Client: crash report written: ".Length..].Trim()).ToList();
        Assert.NotEmpty(reports);
        Assert.All(reports, path =>
        {
            Assert.StartsWith(Path.Combine(data, "CrashReports"), path);
            Assert.True(File.Exists(path), path);
        });
        // One report naming the bad demo is enough, since the run may write several.
        Assert.Contains(reports, path => File.ReadAllText(path).Contains("nosuch", StringComparison.Ordinal));
    }
}
