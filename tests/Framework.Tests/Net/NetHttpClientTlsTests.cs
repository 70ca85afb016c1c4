using System.Net;
using System.Security.Cryptography.X509Certificates;
using FrameWork;
using Framework.Tests.Support;
using Network;

namespace Framework.Tests.Net;

/// <summary>
/// TLS on loopback: the certificate names only "localhost" (no address), so a retry sent to 127.0.0.2
/// succeeds only if the certificate is still checked against the requested name.
/// </summary>
public sealed class NetHttpClientTlsTests : IDisposable
{
    // The certificate policy a test sets goes with its engine run; the requests run on its loop.
    private readonly EngineRun _run = new();
    private readonly LoopbackDnsServer _dns = new LoopbackDnsServer().Add("localhost", "127.0.0.2");

    public NetHttpClientTlsTests() => NetDnsHelper.SetCustomDnsCli(2, [_dns.EndPoint]);

    public void Dispose()
    {
        NetDnsHelper.ClearCustomDnsCli();
        _dns.Dispose();
        _run.Dispose();
    }

    private NetHttpResponse Get(int port) => _run.Await(NetHttpClient.Get($"https://localhost:{port}/v", 5, null), maxFrames: 30_000);

    [Fact]
    public void Retry_ToTheResolvedAddress_ChecksTheCertificateAgainstTheRequestedName()
    {
        using X509Certificate2 cert = TestCertificates.SelfSigned("localhost");
        using var server = new LoopbackHttpServer(cert, "127.0.0.2");
        server.Then(new ScriptedReply(500, "down")).Then(ScriptedReply.Ok("secure"));
        FrameworkTestHooks.CertificateChainPolicy = TestCertificates.TrustOnly(cert);

        NetHttpResponse r = Get(server.Port);

        Assert.True(r.successed, r.errMsg);
        Assert.Equal("secure", r.respText);
        RecordedRequest retry = server.Requests.Last();
        Assert.Equal(IPAddress.Parse("127.0.0.2"), retry.ArrivedOn);
        Assert.Equal($"localhost:{server.Port}", retry.Host);
    }

    [Fact]
    public void CertificateForAnotherName_FailsBothAttempts()
    {
        using X509Certificate2 cert = TestCertificates.SelfSigned("elsewhere.test");
        using var server = new LoopbackHttpServer(cert, "127.0.0.2");
        FrameworkTestHooks.CertificateChainPolicy = TestCertificates.TrustOnly(cert);

        NetHttpResponse r = Get(server.Port);

        Assert.False(r.successed);
        Assert.Contains("RemoteCertificateNameMismatch", r.errMsg);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void UntrustedSelfSignedCertificate_Fails()
    {
        using X509Certificate2 cert = TestCertificates.SelfSigned("localhost");
        using var server = new LoopbackHttpServer(cert, "127.0.0.2");

        NetHttpResponse r = Get(server.Port);

        Assert.False(r.successed);
        Assert.Contains("UntrustedRoot", r.errMsg);
        Assert.Empty(server.Requests);
    }
}
