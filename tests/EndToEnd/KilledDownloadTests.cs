/*
 * Checks that a download cut off by killing the client is continued, not restarted. The
 * development server is told over its control interface to send the largest bundle slowly, and the
 * client is killed once a quarter of it is on disk. The slowdown and the request record are then
 * cleared, and a second client runs on the same data folder. The server's byte count must equal
 * exactly the part that was missing, and the finished file must match the published one.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using DevServer;
using EndToEnd.Tests.Support;

namespace EndToEnd.Tests;

/// <summary>A client killed in the middle of a bundle's download: the next start fetches only what is missing.</summary>
public sealed class KilledDownloadTests : IDisposable
{
    /// <summary>
    /// Used for the slowdown rule and for finding the bundle in the byte report, so both name the
    /// same server path.
    /// </summary>
    private const string Dist = "/res/PC/publish/distribution/";
    private readonly SampleDistribution _dist = new();
    private readonly TempFolder _data = new("killed-data");
    private readonly HttpClient _control = new();

    public KilledDownloadTests()
    {
        // Field initialisers run before the constructor body, so the server already has its
        // address and token here.
        _control.BaseAddress = new Uri(_dist.BaseAddress);
        _control.DefaultRequestHeaders.Add(DevServerApp.TokenHeader, _dist.ControlToken);
    }

    public void Dispose()
    {
        _control.Dispose();
        _dist.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void The_second_start_resumes_the_bundle_where_the_killed_client_left_it()
    {
        // The largest bundle (code files ship as bundles of their own), served over some six seconds: it
        // outlives the first second, after which a transfer is written to its partial file as it comes.
        var biggest = new DirectoryInfo(_dist.PackageFolder).GetFiles()
            .Where(f => f.Name.EndsWith(".ab", StringComparison.Ordinal) || f.Name.EndsWith(".rawfile", StringComparison.Ordinal))
            .MaxBy(f => f.Length)!;
        // A bundle of 600,000 bytes is sent at 100,000 per second and reaches a quarter after
        // about 1.5 seconds. The floor of 16,384 makes bundles below 98,304 bytes finish in less
        // than six seconds.
        long rate = Math.Max(16_384, biggest.Length / 6);
        _control.PostAsJsonAsync("/_control/faults", new { pathPrefix = Dist + biggest.Name, kind = "Slow", bytesPerSecond = rate }).Result.EnsureSuccessStatusCode();
        string part = Path.Combine(_data, "PackageCache", "DefaultPackage", ".download", biggest.Name + ".part");

        using (var client = Start())
        {
            var clock = Stopwatch.StartNew();
            // Polls until a quarter has arrived, and gives up after 60 seconds or when the client
            // ends by itself.
            while (!(File.Exists(part) && new FileInfo(part).Length >= biggest.Length / 4) && clock.Elapsed < TimeSpan.FromSeconds(60) && !client.HasExited)
                Thread.Sleep(20);
            if (client.HasExited) Assert.Fail($"the client ended with {client.ExitCode} before the download was under way:\n{string.Join("\n", _lines)}");
            client.Kill(entireProcessTree: true);
            // The partial file may be measured only when the process is gone, otherwise it could
            // still grow.
            client.WaitForExit();
            string cache = Path.GetDirectoryName(Path.GetDirectoryName(part))!;
            Assert.True(File.Exists(part), $"no partial file after {clock.ElapsedMilliseconds} ms; the cache holds {string.Join(", ", Directory.GetFiles(cache).Select(Path.GetFileName))}:\n{string.Join("\n", _lines)}");
        }
        long kept = new FileInfo(part).Length;
        // Both ends matter: an empty file leaves nothing to resume, a full one leaves nothing to
        // fetch.
        Assert.InRange(kept, 1, biggest.Length - 1);

        _control.DeleteAsync("/_control/faults").Result.EnsureSuccessStatusCode();
        // Clearing the record limits the count below to the second start.
        _control.DeleteAsync("/_control/requests").Result.EnsureSuccessStatusCode();
        var second = ClientProcess.Run(Arguments, Environment);
        Assert.True(second.ExitCode == 0, second.Output + second.Errors);
        string served = _control.GetStringAsync("/_control/bytes").Result;
        // With 150,000 of 600,000 bytes kept, the line must end in 450,000; a restarted download
        // would show 600,000.
        Assert.Contains($"{Dist}{biggest.Name}\t{biggest.Length - kept}", served.Split('\n'));
        Assert.Equal(File.ReadAllBytes(biggest.FullName), File.ReadAllBytes(Path.Combine(_data, "PackageCache", "DefaultPackage", biggest.Name)));
        Assert.False(File.Exists(part));
    }

    /// <summary>
    /// Filled by output callbacks on other threads, hence the lock around each addition.
    /// </summary>
    private readonly List<string> _lines = new();

    private Process Start()
    {
        var p = ClientProcess.Start(Arguments, Environment);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
        // Reading starts after the handlers are attached, so no line is missed. Draining both
        // streams also keeps the client from blocking on a full pipe.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private string[] Arguments => ["--headless", "--until-game", "--timeout", "60", "--server", _dist.VersionUrl];

    private Dictionary<string, string> Environment => new() { ["GAME_DATA_DIR"] = _data };
}
