/*
 * Runs run.sh through bash against a loopback port and checks its exit code and printed text. One
 * test keeps the port occupied so the script must fail; the other passes a port that was just
 * released, so the client can reach the game. Both go through RunScript, which points the script's
 * output and data folders into a temp folder that belongs to the test instance and that Dispose
 * removes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>run.sh as a newcomer runs it, on what the test run has built (--no-build), packing into a folder of its own.</summary>
public sealed class RunScriptTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "runsh-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created also ends here quietly, as DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_taken_port_stops_the_script_with_the_servers_error_before_the_client_starts()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the script's server finds it taken.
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
        // The probe only learns a free port number; its block must close before the script runs,
        // or the server would meet the conflict of the other test.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        var run = RunScript(port, "--headless", "--until-game", "--timeout", "60");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains($"run.sh: server on http://127.0.0.1:{port}", run.Output);
        Assert.Contains("GameEntry.StartGame", run.Output);
    }

    private (int ExitCode, string Output) RunScript(int port, params string[] clientArgs)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(SampleDistribution.RepositoryRoot(), "run.sh"));
        psi.ArgumentList.Add("--no-build");
        foreach (var a in clientArgs) psi.ArgumentList.Add(a);
        psi.Environment["GAME_SERVER_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment["GAME_OUT_DIR"] = Path.Combine(_folder, "out");
        psi.Environment["GAME_DATA_DIR"] = Path.Combine(_folder, "data");
        using var p = Process.Start(psi)!;
        // Both pipes are read while the script runs, since a full pipe would block it until the
        // timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("run.sh still running after 120 s");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }
}
