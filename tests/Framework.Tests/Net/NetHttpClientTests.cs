using System.Diagnostics;
using System.Net;
using Engine;
using Framework.Tests.Support;
using Network;

namespace Framework.Tests.Net;

/// <summary>Requests against a real loopback server; "localhost" is the requested name, the custom resolver answers from a local table.</summary>
public sealed class NetHttpClientTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new(null, "127.0.0.2");
    private readonly LoopbackDnsServer _dns = new();

    public NetHttpClientTests() => NetDnsHelper.ClearCustomDnsCli();

    public void Dispose()
    {
        NetDnsHelper.ClearCustomDnsCli();
        _server.Dispose();
        _dns.Dispose();
    }

    private string Url(string path = "/v?x=1") => $"http://localhost:{_server.Port}{path}";

    /// <summary>
    /// Gives the DNS server its answer and makes it the custom resolver, so that a retry for
    /// "localhost" is sent to this address.
    /// </summary>
    private void ResolveLocalhostTo(string address)
    {
        _dns.Add("localhost", address);
        NetDnsHelper.SetCustomDnsCli(2, [_dns.EndPoint]);
    }

    [Fact]
    public async Task Status500ThenOk_RetriesAtTheResolvedAddress_KeepingTheHostHeader()
    {
        ResolveLocalhostTo("127.0.0.2");
        _server.Then(new ScriptedReply(500, "down")).Then(ScriptedReply.Ok("second body"));
        using var log = new LogCapture();

        NetHttpResponse r = await NetHttpClient.Get(Url(), 5, null);

        Assert.True(r.successed, r.errMsg);
        Assert.Equal("second body", r.respText);
        Assert.Null(r.errMsg);
        RecordedRequest[] seen = _server.Requests.ToArray();
        Assert.Equal(2, seen.Length);
        Assert.Equal([IPAddress.Parse("127.0.0.1"), IPAddress.Parse("127.0.0.2")], seen.Select(s => s.ArrivedOn));
        // The retry changes the address in the URI but must keep the requested name in the Host
        // header, since a server may choose its site by it.
        Assert.All(seen, s => Assert.Equal($"localhost:{_server.Port}", s.Host));
        Assert.All(seen, s => Assert.Equal("/v?x=1", s.Target));
        Assert.Contains((LogType.Log, $"CheckReplaceUriHost uri:http://127.0.0.2:{_server.Port}/v?x=1"), log.Lines);
    }

    /// <summary>
    /// A failed request is repeated even with no resolver set, so the server sees two requests,
    /// both on 127.0.0.1.
    /// </summary>
    [Fact]
    public async Task WithoutCustomDns_BothAttemptsGoToTheSameAddress()
    {
        _server.Default = new ScriptedReply(500, "down");

        NetHttpResponse r = await NetHttpClient.Get(Url(), 5, null);

        Assert.False(r.successed);
        Assert.Null(r.respText);
        Assert.Contains("500", r.errMsg);
        Assert.Equal(2, _server.Requests.Count);
        Assert.All(_server.Requests, s => Assert.Equal(IPAddress.Loopback, s.ArrivedOn));
    }

    /// <summary>
    /// The resolver is configured here, yet an address needs no lookup: the retry goes to the same
    /// place, with no DNS question and no replacement logged.
    /// </summary>
    [Fact]
    public async Task IpLiteralHost_IsNotResolved()
    {
        ResolveLocalhostTo("127.0.0.2");
        _server.Default = new ScriptedReply(503, "busy");
        using var log = new LogCapture();

        NetHttpResponse r = await NetHttpClient.Get($"http://127.0.0.1:{_server.Port}/", 5, null);

        Assert.False(r.successed);
        Assert.Equal(2, _server.Requests.Count);
        Assert.All(_server.Requests, s => Assert.Equal(IPAddress.Loopback, s.ArrivedOn));
        Assert.All(_server.Requests, s => Assert.Equal($"127.0.0.1:{_server.Port}", s.Host));
        Assert.Empty(_dns.Questions);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("CheckReplaceUriHost"));
    }

    /// <summary>
    /// The DNS server has no entry for localhost, so the lookup gives null and the retry falls back
    /// to the original URI.
    /// </summary>
    [Fact]
    public async Task NameTheResolverDoesNotKnow_RetriesTheRequestedHost()
    {
        NetDnsHelper.SetCustomDnsCli(2, [_dns.EndPoint]);
        _server.Then(new ScriptedReply(500, "down")).Then(ScriptedReply.Ok("fine"));

        NetHttpResponse r = await NetHttpClient.Get(Url(), 5, null);

        Assert.Equal("fine", r.respText);
        Assert.All(_server.Requests, s => Assert.Equal(IPAddress.Loopback, s.ArrivedOn));
    }

    /// <summary>
    /// The first attempt gets a 500 and the second is refused at 127.0.0.3. The caller sees the
    /// later error alone, and the server has recorded just the first request.
    /// </summary>
    [Fact]
    public async Task TwoFailuresOfDifferentKinds_ReportTheSecond()
    {
        ResolveLocalhostTo("127.0.0.3"); // nothing listens there
        _server.Then(new ScriptedReply(500, "down"));

        NetHttpResponse r = await NetHttpClient.Get(Url(), 5, null);

        Assert.False(r.successed);
        Assert.Contains("Connection refused", r.errMsg);
        Assert.DoesNotContain("500", r.errMsg);
        Assert.Single(_server.Requests);
    }

    /// <summary>
    /// The first attempt uses up its full second on a stalled reply. If both shared one limit,
    /// nothing would be left for the second, which here succeeds; 0.9 allows for timer inaccuracy.
    /// </summary>
    [Fact]
    public async Task EachAttemptHasItsOwnTimeOut()
    {
        _server.Then(ScriptedReply.Stalled()).Then(ScriptedReply.Ok("late but fine"));
        var clock = Stopwatch.StartNew();

        NetHttpResponse r = await NetHttpClient.Get(Url(), 1, null);

        Assert.Equal("late but fine", r.respText);
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.9), clock.Elapsed.ToString());
    }

    [Fact]
    public async Task TwoStalledAttempts_FailWithATimeOut()
    {
        _server.Default = ScriptedReply.Stalled();

        NetHttpResponse r = await NetHttpClient.Get(Url(), 1, null);

        Assert.False(r.successed);
        // The message starts with the exception's type name, so a caller can recognise a time-out
        // from the text.
        Assert.StartsWith("System.TimeoutException", r.errMsg);
        Assert.Equal(2, _server.Requests.Count);
    }

    /// <summary>
    /// Zero and negative limits come back as a failed response, not as an exception, and no request
    /// goes out.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public async Task TimeOutNotPositive_FailsWithoutSending(int timeOut)
    {
        NetHttpResponse r = await NetHttpClient.Get(Url(), timeOut, null);

        Assert.False(r.successed);
        Assert.Contains("time-out must be above 0", r.errMsg);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// A string that cannot be parsed makes the call throw instead of returning a failed response.
    /// ThrowsAnyAsync accepts derived types, so IsType then pins the exact one, for Get and Post
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("not a url", typeof(UriFormatException))]
    [InlineData(null, typeof(ArgumentNullException))]
    public async Task UnparsableUrl_FailsWithTheParsersErrorBeforeAnyAttempt(string? url, Type error)
    {
        using var log = new LogCapture();
        Exception thrown = await Assert.ThrowsAnyAsync<Exception>(() => NetHttpClient.Get(url!, 5, null));
        Exception posted = await Assert.ThrowsAnyAsync<Exception>(() => NetHttpClient.Post(url!, "text/plain", "x", 5, null));

        Assert.IsType(error, thrown);
        Assert.IsType(error, posted);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("CheckReplaceUriHost"));
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// Unlike the strings above, these get past the URI parser, so the wrong kind of address is
    /// reported through errMsg rather than thrown.
    /// </summary>
    [Theory]
    [InlineData("/relative/path")]
    [InlineData("ftp://localhost/file")]
    public async Task NonHttpUrl_FailsBeforeAnyAttempt(string url)
    {
        using var log = new LogCapture();
        NetHttpResponse r = await NetHttpClient.Get(url, 5, null);

        Assert.False(r.successed);
        Assert.Contains("not an http or https address", r.errMsg);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("CheckReplaceUriHost"));
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// An empty body must give an empty string, because null in respText stands for a failed
    /// request. The single recorded request shows that an empty reply is not retried.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(204)]
    public async Task EmptyBody_IsSuccessWithEmptyText(int status)
    {
        _server.Default = new ScriptedReply(status, "");

        NetHttpResponse r = await NetHttpClient.Get(Url(), 5, null);

        Assert.True(r.successed, r.errMsg);
        Assert.Equal("", r.respText);
        Assert.Single(_server.Requests);
    }

    [Fact]
    public async Task Post_SendsUtf8Body_MediaType_AndExtraHeaders()
    {
        var headers = new List<KeyValuePair<string, string>> { new("X-First", "1"), new("X-Second", "2") };

        NetHttpResponse r = await NetHttpClient.Post(Url("/report"), "application/json", """{"名字":"值"}""", 5, headers);

        Assert.True(r.successed, r.errMsg);
        RecordedRequest seen = Assert.Single(_server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("""{"名字":"值"}""", seen.Body);
        // The caller passes the bare media type; the charset is added on sending and matches the
        // UTF-8 bytes of the non-ASCII body.
        Assert.Equal("application/json; charset=utf-8", seen.Headers["Content-Type"]);
        Assert.Equal("1", seen.Headers["X-First"]);
        Assert.Equal("2", seen.Headers["X-Second"]);
    }

    /// <summary>
    /// The 500 is scripted once, so the retry gets the server's default success. Both bodies are
    /// compared because content consumed by the first attempt would leave the second empty.
    /// </summary>
    [Fact]
    public async Task Post_RebuildsTheBodyForTheRetry()
    {
        ResolveLocalhostTo("127.0.0.2");
        _server.Then(new ScriptedReply(500, "down"));

        NetHttpResponse r = await NetHttpClient.Post(Url("/report"), "text/plain", "payload", 5, null);

        Assert.True(r.successed, r.errMsg);
        Assert.Equal(["payload", "payload"], _server.Requests.Select(s => s.Body));
    }

    /// <summary>
    /// The first ToJson builds the JSON value and the second its text. Comparing text fixes the
    /// member order, the explicit nulls and the unescaped non-ASCII character.
    /// </summary>
    [Fact]
    public void ToJson_HasExactlyThreeMembersInOrder()
    {
        Assert.Equal("""{"successed":false,"errMsg":"boom","respText":null}""", NetHttpResponse.Faild("boom").ToJson().ToJson());
        Assert.Equal("""{"successed":true,"errMsg":null,"respText":"好"}""", NetHttpResponse.Successed("好").ToJson().ToJson());
    }
}
