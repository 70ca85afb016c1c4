/*
 * Tests the variants of the HTTP client that return a handle to poll instead of a task. A request
 * runs against the loopback server while the test steps the headless host, and the handle
 * completes during one of those steps. Its target is the JSON form of the response, with
 * successed, errMsg and respText.
 */
using Engine.Hosting;
using Framework.Tests.Support;
using Network;

namespace Framework.Tests.Net;

/// <summary>The polling entry points, stepped on the headless host while replies arrive from a loopback server.</summary>
public sealed class NetHttpClientRefTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Real sockets need real time, so a frame sleeps 1 ms; 5000 frames give the reply about five
    /// seconds before the test fails instead of hanging.
    /// </summary>
    private void StepUntilDone(AsyncCompleteOperation<JsonValue> handle) =>
        Assert.True(_host.RunUntil(() => handle.isDone, maxFrames: 5000, sleepMsPerFrame: 1), "the handle never completed");

    [Fact]
    public void GetRef_ReturnsPending_ThenCompletesOnALaterStepWithTheJsonForm()
    {
        _server.Default = ScriptedReply.Ok("pong");

        AsyncCompleteOperation<JsonValue> handle = NetHttpClient.GetRef($"http://127.0.0.1:{_server.Port}/ping", 5, null);
        Assert.False(handle.isDone);
        var heard = new List<string>();
        // Attaching the callback after the call works because the handle cannot complete before
        // the host is stepped.
        handle.onComplete = v => heard.Add(v.ToJson());
        StepUntilDone(handle);

        // Comparing the whole list also proves that the callback ran exactly once.
        Assert.Equal(["""{"successed":true,"errMsg":null,"respText":"pong"}"""], heard);
        Assert.False(handle.isTimeout);
    }

    [Theory]
    [InlineData("::not a url::")]
    [InlineData(null)]
    public void GetRef_WithAnUnparsableUrl_CompletesWithAFailureOnTheNextStep(string? url)
    {
        AsyncCompleteOperation<JsonValue> handle = NetHttpClient.GetRef(url!, 5, null);
        Assert.False(handle.isDone);
        int calls = 0;
        handle.onComplete = _ => calls++;

        // One step is enough, as no reply has to arrive. The failure is still held back until
        // then, so a callback set after the call is not missed.
        _host.Step();

        Assert.True(handle.isDone);
        Assert.Equal(1, calls);
        Assert.False(handle.target["successed"].AsBool());
        Assert.False(string.IsNullOrEmpty(handle.target["errMsg"].AsString()));
        Assert.True(handle.target["respText"].IsNull);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void PostRef_CompletesWithTheReply()
    {
        _server.Default = ScriptedReply.Ok("saved");

        AsyncCompleteOperation<JsonValue> handle = NetHttpClient.PostRef($"http://127.0.0.1:{_server.Port}/save", "text/plain", "data", 5, null);
        Assert.False(handle.isDone);
        StepUntilDone(handle);

        Assert.Equal("saved", handle.target["respText"].AsString());
        Assert.Equal("data", Assert.Single(_server.Requests).Body);
    }

    [Fact]
    public void PostRef_Failure_CarriesTheErrorText()
    {
        // Set as the default reply rather than a scripted one, so a retry meets the same 500 and
        // the failure is final.
        _server.Default = new ScriptedReply(500, "down");

        AsyncCompleteOperation<JsonValue> handle = NetHttpClient.PostRef($"http://127.0.0.1:{_server.Port}/save", "text/plain", "data", 5, null);
        StepUntilDone(handle);

        Assert.False(handle.target["successed"].AsBool());
        Assert.Contains("500", handle.target["errMsg"].AsString());
    }
}
