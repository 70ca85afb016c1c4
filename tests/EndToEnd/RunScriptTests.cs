/*
 * Runs run.sh in a bash child process and judges it by its exit status and printed text. The tests
 * cover a taken port, a full headless run, window runs without a display, a version server that
 * does not answer, and the help text. They all go through RunScript, which sets the port and the
 * output and data folders by environment variables, and most take their port from the operating
 * system just before the run.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>run.sh as a newcomer runs it, on what the test run has built (--no-build), packing into a folder of its own.</summary>
public sealed class RunScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with empty output and data
    /// folders; runs within one test share them.
    /// </summary>
    private readonly TempFolder _folder = new("runsh-e2e");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_taken_port_stops_the_script_with_the_servers_error_before_the_client_starts()
    {
        // Port 0 lets the system pick a free port. The listener stays open until the method ends,
        // so the script's server finds that port occupied.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;

        var run = RunScript(port, "--headless", "--until-game", "--timeout", "20");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("the development server stopped", run.Output);
        Assert.Contains("address already in use", run.Output);
        Assert.Contains("GAME_SERVER_PORT", run.Output);
        Assert.DoesNotContain("server on http", run.Output);
        Assert.DoesNotContain("ZelkSdk", run.Output); // the client never ran
    }

    [Fact]
    public void A_free_port_runs_the_road_to_the_game()
    {
        int port;
        // The probe must be closed before the script starts, or the server would meet the same
        // taken port as in the test above.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        var run = RunScript(port, "--headless", "--until-game", "--timeout", "60");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Matches(@"run\.sh: packing the sample game into .*\.\.\. packed in \d+\.\d s", run.Output);
        Assert.Contains($"run.sh: server on http://127.0.0.1:{port}", run.Output);
        Assert.Contains("GameEntry.StartGame", run.Output);
        // A clean first run (it downloads, so the update notice shows) warns about nothing.
        Assert.DoesNotContain("[Warning]", run.Output);
        // The log files mark a warning differently from the console, so both forms are checked.
        var logs = Directory.GetFiles(Path.Combine(_folder, "data", "Logs"), "log-*.txt");
        Assert.DoesNotContain(logs.SelectMany(File.ReadAllLines), l => l.Contains("]:Warning:", StringComparison.Ordinal));
        Assert.DoesNotContain("virtual display", run.Output); // headless needs no display
    }

    [SkippableFact]
    public void Without_a_display_one_line_says_where_the_window_runs_and_the_hint_only_when_it_helps()
    {
        Skip.If(!File.Exists("/usr/bin/xvfb-run"), "xvfb-run is not installed");
        string shot = Path.Combine(_folder, "shot.png");

        var withShot = RunScript(FreePort(), "--until-game", "--frames", "2", "--screenshot", shot);

        Assert.True(withShot.ExitCode == 0, withShot.Output);
        Assert.True(File.Exists(shot), withShot.Output);
        // Fails on no such line as well as on two, and the exact comparison below also proves that
        // the hint is absent when a screenshot was asked for.
        string line = Assert.Single(withShot.Output.Split('\n'), l => l.Contains("virtual display", StringComparison.Ordinal));
        Assert.Equal("run.sh: no display here: the window runs in a virtual display (Xvfb) that nobody sees", line);

        // Without a screenshot asked for, the line says how to get one.
        var framesOnly = RunScript(FreePort(), "--frames", "2");
        Assert.True(framesOnly.ExitCode == 0, framesOnly.Output);
        // The trailing newline pins the hint to the end of the same line.
        Assert.Contains(line + "; add --until-game --screenshot FILE to save a frame of the game\n", framesOnly.Output);

        // A bad argument ends the run before anything is packed or started.
        var bad = RunScript(FreePort(), "--frames", "0");
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames needs a positive number", bad.Output);
        Assert.DoesNotContain("packing", bad.Output);
        Assert.DoesNotContain("server on", bad.Output);
    }

    [Fact]
    public void A_dead_version_server_ends_the_script_at_the_box_with_the_clients_status()
    {
        // The client's timeout of 3600 s lies far beyond the 120 s RunScript allows, so the run
        // can pass only by stopping at the box on its own.
        var run = RunScript(FreePort(), "--headless", "--until-game", "--timeout", "3600", "--server", "http://127.0.0.1:1/version/version.php");

        Assert.True(run.ExitCode == Client.ExitCodes.BootStopped, run.Output);
        // Errors are appended after standard output, so this is the last line of the error stream
        // if anything was written there.
        string last = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        Assert.StartsWith("Client: the boot stopped at a box waiting for the player: \"", last);
    }

    [Fact]
    public void Help_lists_the_scripts_own_options_and_environment_then_the_clients()
    {
        var run = RunScript(FreePort(), "--help");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith("usage: bash run.sh", run.Output);
        foreach (var word in new[] { "--no-build", "GAME_SERVER_PORT", "GAME_OUT_DIR", "GAME_DATA_DIR", "GAME_FONT", "GAME_KEY_DIR", "DISPLAY", "usage: Client", "exit status:" })
            Assert.Contains(word, run.Output);
        // The script's own help has to come before the client's.
        Assert.True(run.Output.IndexOf("GAME_KEY_DIR", StringComparison.Ordinal) < run.Output.IndexOf("usage: Client", StringComparison.Ordinal));
        Assert.DoesNotContain("run.sh: server on", run.Output);
    }

    private static int FreePort()
    {
        // The listener is disposed on return, which leaves the port free for the server to bind.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Runs the script to its end and returns its exit status with both output streams. Throws
    /// TimeoutException when it takes longer than 120 s.
    /// </summary>
    private (int ExitCode, string Output) RunScript(int port, params string[] clientArgs)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(SampleDistribution.RepositoryRoot(), "run.sh"));
        psi.ArgumentList.Add("--no-build");
        foreach (var a in clientArgs) psi.ArgumentList.Add(a);
        psi.Environment["GAME_SERVER_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment["GAME_OUT_DIR"] = Path.Combine(_folder, "out");
        psi.Environment["GAME_DATA_DIR"] = Path.Combine(_folder, "data");
        // As on a machine without a screen: a window run goes to a virtual display.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs; a pipe left unread could fill up and block
        // the script before it exits.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Kills the children too, since ending bash alone could leave a server or client
            // running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("run.sh still running after 120 s");
        }
        p.WaitForExit();
        // Standard output comes first and errors after it, not interleaved as they were written,
        // so assertions about order hold only within one stream.
        return (p.ExitCode, output.Result + errors.Result);
    }
}
