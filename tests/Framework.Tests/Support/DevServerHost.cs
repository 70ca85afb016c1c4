/*
 * Runs the development server inside the test process and steers it over HTTP through its control
 * endpoints. The constructor starts the server, learns its address and only then sets up the
 * control client, which sends the token with each request. Tests use the members to set scenarios
 * and faults and to read back what was served. The calls block until the server has answered.
 */
using System.Net.Http.Json;
using System.Text;
using DevServer;
using Microsoft.AspNetCore.Builder;

namespace Framework.Tests.Support;

/// <summary>The development server running in the test process on 127.0.0.1 with a free port.</summary>
public sealed class DevServerHost : IDisposable
{
    private readonly WebApplication _app;
    private readonly HttpClient _control = new();

    public DevServerHost(string distFolder, string? scenarioJson = null)
    {
        DistFolder = distFolder;
        Directory.CreateDirectory(distFolder);
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        var options = new ServerOptions("http://127.0.0.1:0", Path.GetFullPath(distFolder), null, "/res", "PC");
        ControlToken = options.ControlToken;
        _app = DevServerApp.Build(options);
        // Running the start on the thread pool keeps its continuations off the caller's
        // synchronization context, which is blocked here and could not run them.
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        BaseAddress = DevServerApp.Addresses(_app).First().TrimEnd('/');
        _control.BaseAddress = new Uri(BaseAddress);
        _control.DefaultRequestHeaders.Add(DevServerApp.TokenHeader, ControlToken);
        // This has to come last, since it already needs the base address and the token header.
        if (scenarioJson != null) SetScenario(scenarioJson);
    }

    public string BaseAddress { get; }
    public string ControlToken { get; }
    public string DistFolder { get; }
    public string VersionUrl => BaseAddress + "/version/version.php";
    public string ResourceBase => BaseAddress + "/res";

    /// <summary>
    /// A non-success status throws, so a rejected scenario fails the test here instead of letting
    /// it run on the old one.
    /// </summary>
    public void SetScenario(string json) =>
        _control.PostAsync("/_control/scenario", new StringContent(json, Encoding.UTF8, "application/json")).GetAwaiter().GetResult().EnsureSuccessStatusCode();

    public void AddFault(string pathPrefix, string kind, int status = 500, int count = -1, int stallMs = 30_000, long bytesPerSecond = 0, int delayMs = 0) =>
        _control.PostAsJsonAsync("/_control/faults", new { pathPrefix, kind, status, count, stallMs, bytesPerSecond, delayMs }).GetAwaiter().GetResult().EnsureSuccessStatusCode();

    /// <summary>The body bytes the server sent for each path since the last clear.</summary>
    public long BytesServed(string path) =>
        _control.GetStringAsync("/_control/bytes").GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t')).Where(p => p[0] == path).Sum(p => long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));

    public void ClearFaults() => _control.DeleteAsync("/_control/faults").GetAwaiter().GetResult().EnsureSuccessStatusCode();

    /// <summary>
    /// Empty entries are dropped, so a server with no recorded requests gives an empty array.
    /// </summary>
    public string[] Requests() =>
        _control.GetStringAsync("/_control/requests").GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void ClearRequests() => _control.DeleteAsync("/_control/requests").GetAwaiter().GetResult();

    public void Dispose()
    {
        _control.Dispose();
        // Off the caller's synchronization context (an engine run's main thread is not pumped while it
        // waits here), and without waiting for pooled client connections to close.
        Task.Run(async () =>
        {
            // After 200 ms the token ends the graceful part of the shutdown, so an idle client
            // connection cannot hold up the test.
            using var quick = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
            await _app.StopAsync(quick.Token);
            await _app.DisposeAsync();
        }).GetAwaiter().GetResult();
    }
}
