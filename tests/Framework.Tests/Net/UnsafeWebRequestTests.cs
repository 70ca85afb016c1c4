/*
 * Tests UnsafeWebRequest, whose certificate decision comes from a static validator callback, a
 * static accept-all setting or, with neither, the normal checks. Send starts a request and steps
 * the headless host until it is done, after which a test reads the result, the error and what the
 * server recorded. Both statics are reset before and after a test because they would otherwise
 * affect the next one. One test uses a plain HTTP server to cover bodies and status codes without
 * TLS.
 */
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Networking;
using Framework.Tests.Support;

namespace Framework.Tests.Net;

/// <summary>Web requests against a loopback TLS server whose certificate is self-signed.</summary>
public sealed class UnsafeWebRequestTests : IDisposable
{
    private readonly X509Certificate2 _cert = TestCertificates.SelfSigned("localhost");
    private readonly LoopbackHttpServer _tls;
    private readonly HeadlessHost _host = new();

    public UnsafeWebRequestTests()
    {
        _tls = new LoopbackHttpServer(_cert) { Default = ScriptedReply.Ok("hello") };
        UnsafeWebRequest.validateCertificate = null;
        CertificateCheckSetting.AcceptAnyCertificate = false;
    }

    public void Dispose()
    {
        UnsafeWebRequest.validateCertificate = null;
        CertificateCheckSetting.AcceptAnyCertificate = false;
        _host.Dispose();
        _tls.Dispose();
        // Released last, because the TLS server uses this certificate while it runs.
        _cert.Dispose();
    }

    private string TlsUrl => $"https://localhost:{_tls.Port}/data";

    /// <summary>
    /// The request advances as the host is stepped, so waiting without stepping would not finish
    /// it. 5000 frames of at least 1 ms bound the wait to roughly five seconds.
    /// </summary>
    private WebRequest Send(WebRequest request)
    {
        WebRequestOperation op = request.SendWebRequest();
        Assert.True(_host.RunUntil(() => op.IsDone, maxFrames: 5000, sleepMsPerFrame: 1), "the request never finished");
        return request;
    }

    [Fact]
    public void NoValidator_SettingOff_SelfSignedCertificateFails()
    {
        using var request = new UnsafeWebRequest(TlsUrl, WebRequest.Get, new DownloadHandlerBuffer(), null);
        Send(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("certificate", request.Error, StringComparison.OrdinalIgnoreCase);
        // The connection is dropped during the handshake, so the server never gets to read a
        // request.
        Assert.Empty(_tls.Requests);
    }

    [Fact]
    public void ValidatorThatAccepts_Succeeds_AndSeesTheLeafCertificatesDerBytes()
    {
        byte[]? seen = null;
        // Keeps the bytes for the comparison with RawData below, which shows that the callback
        // gets the server certificate itself in DER form.
        UnsafeWebRequest.validateCertificate = der => { seen = der; return true; };
        using var request = new UnsafeWebRequest(TlsUrl, WebRequest.Get, new DownloadHandlerBuffer(), null);
        Send(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello", request.DownloadHandler!.Text);
        Assert.Equal(_cert.RawData, seen);
    }

    [Fact]
    public void ValidatorThatRejects_Fails_EvenWithTheSettingOn()
    {
        // With both in place the validator has the last word: its refusal stands although the
        // setting would accept the certificate.
        UnsafeWebRequest.validateCertificate = _ => false;
        CertificateCheckSetting.AcceptAnyCertificate = true;
        using var request = new UnsafeWebRequest(new Uri(TlsUrl));
        Send(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(_tls.Requests);
    }

    /// <summary>
    /// The validator is picked up when the request is built, not when it is sent. Both requests go
    /// out after the assignment, yet the early one still fails the normal check.
    /// </summary>
    [Fact]
    public void RequestBuiltBeforeTheValidatorIsAssigned_KeepsNone()
    {
        using var early = new UnsafeWebRequest(TlsUrl);
        UnsafeWebRequest.validateCertificate = _ => true;
        using var late = new UnsafeWebRequest(TlsUrl);

        Send(early);
        Send(late);

        Assert.Equal(WebRequestResult.ConnectionError, early.Result);
        Assert.Equal(WebRequestResult.Success, late.Result);
    }

    [Fact]
    public void SettingOn_AcceptsAnyCertificate_AndEveryRequestWarns()
    {
        CertificateCheckSetting.AcceptAnyCertificate = true;
        using var log = new LogCapture();
        using var first = new UnsafeWebRequest(TlsUrl);
        using var second = new UnsafeWebRequest(TlsUrl);

        Send(first);
        Send(second);

        Assert.Equal(WebRequestResult.Success, first.Result);
        Assert.Equal(WebRequestResult.Success, second.Result);
        // Two requests give two warnings, so the notice is not limited to the first use of the
        // setting.
        Assert.Equal(2, log.TextsOf(LogType.Warning).Count(t => t.StartsWith("Certificate checks are switched off")));
    }

    [Fact]
    public void Setting_CannotBeSwitchedFromOutsideTheFramework()
    {
        // GetSetMethod with nonPublic false returns null when the setter is not public. This
        // assembly can still assign the property, as other tests here do.
        var property = typeof(CertificateCheckSetting).GetProperty(nameof(CertificateCheckSetting.AcceptAnyCertificate))!;
        Assert.Null(property.GetSetMethod(nonPublic: false));
    }

    [Fact]
    public void UploadAndDownloadHandlers_CarryTheBodies_AndErrorStatusesAreProtocolErrors()
    {
        using var plain = new LoopbackHttpServer();
        // Replies are handed out in order, so the POST has to be sent before the GET to receive
        // "stored".
        plain.Then(ScriptedReply.Ok("stored")).Then(new ScriptedReply(404, "missing"));
        var upload = new UploadHandlerRaw(Encoding.UTF8.GetBytes("上传")) { ContentType = "text/plain; charset=utf-8" };
        using var post = new UnsafeWebRequest($"http://127.0.0.1:{plain.Port}/up", WebRequest.Post, new DownloadHandlerBuffer(), upload);
        post.SetRequestHeader("X-Token", "abc");
        using var get = new UnsafeWebRequest($"http://127.0.0.1:{plain.Port}/gone", WebRequest.Get, new DownloadHandlerBuffer(), null);

        Send(post);
        Send(get);

        Assert.Equal(WebRequestResult.Success, post.Result);
        Assert.Equal("stored", post.DownloadHandler!.Text);
        RecordedRequest received = plain.Requests.First();
        Assert.Equal(("POST", "上传", "abc"), (received.Method, received.Body, received.Headers["X-Token"]));
        // A 404 is a complete HTTP exchange, so it counts as a protocol error with a status code
        // and a readable body, unlike the connection errors above.
        Assert.Equal(WebRequestResult.ProtocolError, get.Result);
        Assert.Equal(404, get.ResponseCode);
        Assert.Equal("missing", get.DownloadHandler!.Text);
    }

    /// <summary>
    /// The requests are built but not sent. The list goes through the overloads to show that the
    /// certificate handler is installed by each and that the method is GET unless one is given.
    /// </summary>
    [Fact]
    public void SevenConstructors_AllInstallTheHandler()
    {
        var dh = new DownloadHandlerBuffer();
        UnsafeWebRequest[] requests =
        [
            new(), new(TlsUrl), new(TlsUrl, WebRequest.Post), new(new Uri(TlsUrl)), new(new Uri(TlsUrl), WebRequest.Put),
            new(TlsUrl, WebRequest.Get, dh, null), new(new Uri(TlsUrl), WebRequest.Get, null, null),
        ];
        Assert.All(requests, r => Assert.IsType<UnSafeCertificateHandler>(r.CertificateHandler));
        Assert.Equal([WebRequest.Get, WebRequest.Get, WebRequest.Post, WebRequest.Get, WebRequest.Put, WebRequest.Get, WebRequest.Get], requests.Select(r => r.Method));
        // Index 5 is the one request built with this download handler; it must be kept as the same
        // instance, not replaced.
        Assert.Same(dh, requests[5].DownloadHandler);
        // The requests sit in an array, which a using declaration does not cover, so they are
        // disposed by hand.
        foreach (var r in requests) r.Dispose();
    }
}
