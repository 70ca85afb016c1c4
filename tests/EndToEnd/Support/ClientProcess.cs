/*
 * Launches Client.dll from the test output folder under the dotnet host and, through Run, waits
 * for it and returns its exit code and both output streams. Start only launches the process,
 * leaving reading, waiting and disposal to its caller.
 */
using System.Diagnostics;

namespace EndToEnd.Tests.Support;

/// <summary>Runs the built client (copied next to the tests) as its own process.</summary>
public static class ClientProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 120)
    {
        using var p = Start(args, environment);
        // Both reads begin before the wait, because a client blocked on a full pipe would never
        // exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"client still running after {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Starts the client with its output redirected (the caller reads or drains it).</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        // Prefers the host named by DOTNET_HOST_PATH, otherwise the dotnet found through the PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Client.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These entries add to or replace inherited variables; the rest of the parent's
        // environment still reaches the client.
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi) ?? throw new InvalidOperationException("client did not start");
    }
}
