using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A private virtual X server for one window test; it picks a free display number itself. A child
/// process opens its windows there through the DISPLAY of its environment (<see cref="Display"/>);
/// <see cref="StartForThisProcessOrSkip"/> points this process's own windows at it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private IDisposable? _processDisplay;

    private VirtualDisplay(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, e.g. ":3".</summary>
    public string Display { get; }

    /// <summary>Why a window test is skipped on a machine without a virtual X server.</summary>
    private const string MissingServerReason = "Xvfb is not installed (apt-get install xvfb); the window test needs a virtual display";

    /// <summary>Starts a display of this size, or skips the calling test where Xvfb is not installed.</summary>
    public static VirtualDisplay StartOrSkip(int width, int height)
    {
        string? server = FindServer();
        Skip.If(server == null, MissingServerReason);
        return Start(server!, width, height);
    }

    /// <summary>
    /// As <see cref="StartOrSkip"/>, and this process's windows open on the display until it is
    /// disposed (the previous DISPLAY comes back then).
    /// </summary>
    public static VirtualDisplay StartForThisProcessOrSkip(int width, int height)
    {
        var display = StartOrSkip(width, height);
        display._processDisplay = ProcessDisplay.Use(display.Display);
        return display;
    }

    private static string? FindServer() =>
        new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists)
        ?? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);

    private static VirtualDisplay Start(string server, int width, int height)
    {
        var psi = new ProcessStartInfo(server) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd 1: the server chooses a free display and writes its number to standard output.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        return new VirtualDisplay(p, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        _processDisplay?.Dispose();
        _processDisplay = null;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
