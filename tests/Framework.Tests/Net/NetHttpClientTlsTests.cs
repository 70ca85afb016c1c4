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
    private readonly LoopbackDnsServer _dns = new LoopbackDnsServer().Add("localhost", "127.0.0.2");

    public NetHttpClientTlsTests() => NetDnsHelper.SetCustomDnsCli(2, [_dns.EndPoint]);

    public void Dispose()
    {
        NetDnsHelper.ClearCustomDnsCli();
        FrameworkTestHooks.CertificateChainPolicy = null;
        _dns.Dispose();
    }

    [Fact]
    public async Task Retry_ToTheResolvedAddress_ChecksTheCertificateAgainstTheRequestedName()
    {
        using X509Certificate2 cert = TestCertificates.SelfSigned("localhost");
        using var server = new LoopbackHttpServer(cert, "127.0.0.2");
        server.Then(new ScriptedReply(500, "down")).Then(ScriptedReply.Ok("secure"));
        FrameworkTestHooks.CertificateChainPolicy = TestCertificates.TrustOnly(cert);

        NetHttpResponse r = await NetHttpClient.Get($"https://localhost:{server.Port}/v", 5, null);

        Assert.True(r.successed, r.errMsg);
        Assert.Equal("secure", r.respText);
        RecordedRequest retry = server.Requests.Last();
        Assert.Equal(IPAddress.Parse("127.0.0.2"), retry.ArrivedOn);
        Assert.Equal($"localhost:{server.Port}", retry.Host);
    }

    [Fact]
    public async Task CertificateForAnotherName_FailsBothAttempts()
    {
        using X509Certificate2 cert = TestCertificates.SelfSigned("elsewhere.test");
        using var server = new LoopbackHttpServer(cert, "127.0.0.2");
        FrameworkTestHooks.CertificateChainPolicy = TestCertificates.TrustOnly(cert);

        NetHttpResponse r = await NetHttpClient.Get($"https://localhost:{server.Port}/v", 5, null);

        Assert.False(r.successed);
        Assert.Contains("RemoteCertificateNameMismatch", r.errMsg);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public async Task UntrustedSelfSignedCertificate_Fails()
    {
        using X509Certificate2 cert = TestCertificates.SelfSigned("localhost");
        using var server = new LoopbackHttpServer(cert, "127.0.0.2");

        NetHttpResponse r = await NetHttpClient.Get($"https://localhost:{server.Port}/v", 5, null);

        Assert.False(r.successed);
        Assert.Contains("UntrustedRoot", r.errMsg);
        Assert.Empty(server.Requests);
    }
}
