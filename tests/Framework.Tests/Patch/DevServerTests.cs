/*
 * Tests the development server from outside, over real HTTP and as a separate process. The
 * constructor writes one file of 20,000 bytes into a dist folder and serves it; the folder above
 * it is used for things that must stay out of reach. Requests sent through the plain client carry
 * no control token unless a test adds it, while faults and log reads go through the host object.
 * Many tests end by fetching the known file again, to show that the server still answers as
 * before.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using DevServer;
using Framework.Tests.Support;

namespace Framework.Tests.Patch;

/// <summary>The development server's own rules: guarded control endpoints, checked faults, the folder it serves, ranges and slow answers.</summary>
public sealed class DevServerTests : IDisposable
{
    /// <summary>
    /// The URL prefix under which the server exposes the dist folder; the name after it is a path
    /// inside that folder.
    /// </summary>
    private const string Dist = "/res/PC/publish/distribution/";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "devserver-" + Guid.NewGuid().ToString("N"));
    private readonly DevServerHost _server;
    private readonly HttpClient _plain = new();
    /// <summary>
    /// The exact content is kept, so a download can be compared byte for byte and not just by its
    /// status.
    /// </summary>
    private readonly byte[] _file = DistributionBuilder.Bytes(20_000, 4);

    public DevServerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "dist"));
        File.WriteAllBytes(Path.Combine(_root, "dist", "a.ab"), _file);
        _server = new DevServerHost(Path.Combine(_root, "dist"));
        _plain.BaseAddress = new Uri(_server.BaseAddress);
    }

    /// <summary>
    /// The server stops before its folder is removed. The recursive delete removes symbolic links
    /// themselves and does not follow them, so links left by a test do no harm.
    /// </summary>
    public void Dispose()
    {
        _plain.Dispose();
        _server.Dispose();
        Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData("POST", "/_control/faults", """{"pathPrefix":"/","kind":"Status"}""")]
    [InlineData("POST", "/_control/scenario", """{"reply":{"status":1}}""")]
    [InlineData("DELETE", "/_control/faults", null)]
    [InlineData("GET", "/_control/requests", null)]
    public void Control_endpoints_refuse_a_caller_without_the_run_token(string method, string path, string? body)
    {
        // No token, a wrong one, and the right one with a letter added, so a comparison of the
        // beginning alone would fail this test.
        foreach (string? token in new[] { null, "guess", _server.ControlToken + "x" })
        {
            // A request message can be sent only once, so each token gets a new one with new
            // content.
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "text/plain");
            if (token != null) request.Headers.Add(DevServerApp.TokenHeader, token);
            Assert.Equal(HttpStatusCode.Forbidden, _plain.Send(request).StatusCode);
        }
        // In the first row the refused fault covers every path with a Status answer, so a normal
        // 200 here shows that it was not installed.
        Assert.Equal(HttpStatusCode.OK, _plain.GetAsync(Dist + "a.ab").Result.StatusCode);
    }

    /// <summary>
    /// The rows break one rule each: a missing or empty prefix, a prefix without a leading slash,
    /// an unknown kind, a status outside the HTTP range, a count of zero, a negative rate, and
    /// bodies that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"Status"}""")]
    [InlineData("""{"pathPrefix":"","kind":"Status"}""")]
    [InlineData("""{"pathPrefix":"res","kind":"Status"}""")]
    [InlineData("""{"pathPrefix":"/res","kind":"Nope"}""")]
    [InlineData("""{"pathPrefix":"/res","kind":"Status","status":42}""")]
    [InlineData("""{"pathPrefix":"/res","kind":"Status","count":0}""")]
    [InlineData("""{"pathPrefix":"/res","kind":"Slow","bytesPerSecond":-1}""")]
    [InlineData("not json")]
    [InlineData("")]
    public void A_malformed_fault_is_answered_400_and_changes_nothing(string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/_control/faults") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // With the valid token the request gets past the 403, so the answer comes from the check
        // of the body.
        request.Headers.Add(DevServerApp.TokenHeader, _server.ControlToken);
        Assert.Equal(HttpStatusCode.BadRequest, _plain.Send(request).StatusCode);
        // Most rows name /res or leave the prefix open, so both the file and the version address
        // are fetched to show that no fault took hold.
        Assert.Equal(_file, _plain.GetByteArrayAsync(Dist + "a.ab").Result);
        Assert.Equal(HttpStatusCode.OK, _plain.GetAsync("/version/version.php").Result.StatusCode);
    }

    /// <summary>
    /// A link is judged by where it ends. The one to a.ab stays inside the folder and is served;
    /// one link to an outside file and one outside folder reached through a link are answered as
    /// not found.
    /// </summary>
    [Fact]
    public void Symbolic_links_are_followed_only_inside_the_distribution_folder()
    {
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside");
        Directory.CreateDirectory(Path.Combine(_root, "elsewhere"));
        File.WriteAllText(Path.Combine(_root, "elsewhere", "b.ab"), "outside too");
        File.CreateSymbolicLink(Path.Combine(_root, "dist", "link.ab"), Path.Combine(_root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "dist", "sub"), Path.Combine(_root, "elsewhere"));
        File.CreateSymbolicLink(Path.Combine(_root, "dist", "inside.ab"), "a.ab");
        Assert.Equal(HttpStatusCode.NotFound, _plain.GetAsync(Dist + "link.ab").Result.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, _plain.GetAsync(Dist + "sub/b.ab").Result.StatusCode);
        // The slash is written as %2F because the client would resolve a plain "../" itself and
        // the server would never see it.
        Assert.Equal(HttpStatusCode.NotFound, _plain.GetAsync(Dist + "..%2Fsecret.txt").Result.StatusCode);
        Assert.Equal(_file, _plain.GetByteArrayAsync(Dist + "inside.ab").Result);
    }

    /// <summary>
    /// Covers a link to itself, two links that point at each other, and a folder link to itself met
    /// in the middle of a path. Each must end in 404 and not in an endless walk or an error that
    /// stops the server.
    /// </summary>
    [Fact]
    public void A_symbolic_link_loop_is_not_found_and_the_server_goes_on_serving()
    {
        string dist = Path.Combine(_root, "dist");
        File.CreateSymbolicLink(Path.Combine(dist, "self"), "self");
        File.CreateSymbolicLink(Path.Combine(dist, "ping"), "pong");
        File.CreateSymbolicLink(Path.Combine(dist, "pong"), "ping");
        Directory.CreateSymbolicLink(Path.Combine(dist, "loop"), "loop");
        foreach (string path in new[] { "self", "ping", "loop/a.ab" })
            Assert.Equal(HttpStatusCode.NotFound, _plain.GetAsync(Dist + path).Result.StatusCode);
        Assert.Equal(_file, _plain.GetByteArrayAsync(Dist + "a.ab").Result);
    }

    [Fact]
    public void The_request_log_keeps_only_the_latest_requests()
    {
        // Five more than fit are sent, numbered from q=0. The oldest five, q=0 to q=4, drop out,
        // so the first one kept is q=5 and the last is total - 1. Requests answered with 404 are
        // logged as well.
        int total = RequestLog.DefaultCapacity + 5;
        for (int i = 0; i < total; i++) _plain.GetAsync(Dist + "none?q=" + i).Result.Dispose();
        var kept = _server.Requests();
        Assert.Equal(RequestLog.DefaultCapacity, kept.Length);
        Assert.Equal(Dist + "none?q=5", kept[0]);
        Assert.Equal(Dist + "none?q=" + (total - 1), kept[^1]);
    }

    [Fact]
    public void Byte_ranges_are_served_and_a_range_past_the_end_is_416()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Dist + "a.ab");
        // An open range from 19,000 gives the last 1,000 bytes, 19000 to 19999, as the end in
        // Content-Range is inclusive.
        request.Headers.Range = new RangeHeaderValue(19_000, null);
        using var response = _plain.Send(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal("bytes 19000-19999/20000", response.Content.Headers.ContentRange!.ToString());
        Assert.Equal(_file[19_000..], response.Content.ReadAsByteArrayAsync().Result);

        using var past = new HttpRequestMessage(HttpMethod.Get, Dist + "a.ab");
        // The file's last byte has index 19,999, so a start of 20,000 is the first position that
        // cannot be served.
        past.Headers.Range = new RangeHeaderValue(20_000, null);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, _plain.Send(past).StatusCode);
    }

    [Fact]
    public void A_slow_fault_delays_the_answer_and_holds_the_byte_rate()
    {
        _server.AddFault(Dist, "Slow", bytesPerSecond: 40_000, delayMs: 200);
        var clock = Stopwatch.StartNew();
        Assert.Equal(_file, _plain.GetByteArrayAsync(Dist + "a.ab").Result);
        // 200 ms of delay, then 20 000 bytes at 40 000 per second: at least about 0.6 s.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(550), clock.Elapsed.ToString());
        // Exactly one full copy is counted, so slowing the answer neither cuts it short nor sends
        // parts twice.
        Assert.Equal(20_000, _server.BytesServed(Dist + "a.ab"));
    }

    /// <summary>
    /// Exit code 0 is for help and 2 for anything refused: a folder that is missing or empty, an
    /// unknown option, or a --slow value that is not a number. A server that starts prints its
    /// address, its control token and the slow setting on three lines in that order, and the test
    /// reads them in turn.
    /// </summary>
    [Fact]
    public void The_command_line_prints_usage_refuses_a_missing_or_empty_folder_and_says_where_it_listens()
    {
        var help = RunServer("--help");
        Assert.Equal(0, help.code);
        Assert.StartsWith("usage: DevServer", help.output);

        var missing = RunServer("--dist", Path.Combine(_root, "none"));
        Assert.Equal(2, missing.code);
        Assert.Contains("does not exist", missing.error);
        Directory.CreateDirectory(Path.Combine(_root, "empty"));
        var empty = RunServer("--dist", Path.Combine(_root, "empty"));
        Assert.Equal(2, empty.code);
        Assert.Contains("is empty", empty.error);
        Assert.Equal(2, RunServer("--bogus", "1").code);
        Assert.Equal(2, RunServer("--slow", "fast").code);

        // Port 0 lets the system choose a free port, so the real address is known only from the
        // first line printed.
        using var server = Start("--dist", Path.Combine(_root, "dist"), "--urls", "http://127.0.0.1:0", "--slow", "100000:300");
        string listening = server.StandardOutput.ReadLine() ?? "";
        string token = server.StandardOutput.ReadLine() ?? "";
        Assert.Matches(@"^listening on http://127\.0\.0\.1:\d+, serving ", listening);
        Assert.Matches("^control token: [0-9a-f]{32}$", token);
        Assert.Equal("slow: files at 100000 bytes/s after 300 ms", server.StandardOutput.ReadLine());
        using var client = new HttpClient { BaseAddress = new Uri(listening.Split(' ')[2].TrimEnd(',')) };
        var clock = Stopwatch.StartNew();
        Assert.Equal(_file, client.GetByteArrayAsync(Dist + "a.ab").Result);
        // 300 ms of delay and 20,000 bytes at 100,000 per second make about 500 ms; the limit of
        // 400 leaves some slack.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(400), clock.Elapsed.ToString());
        // Disposing a Process object does not end the process, so the server would otherwise run
        // on after the test.
        server.Kill();
    }

    /// <summary>
    /// Starts the server's dll from the test output folder through the dotnet host. ArgumentList
    /// quotes each argument, so folders with spaces arrive whole. The caller owns the process and
    /// has to dispose of it.
    /// </summary>
    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DevServer.dll"));
        foreach (string a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static (int code, string output, string error) RunServer(params string[] args)
    {
        using var p = Start(args);
        // Both streams are read while the process runs. Waiting first could hang, because a child
        // that fills an unread pipe blocks and never exits.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000));
        return (p.ExitCode, output.Result, error.Result);
    }
}
