/*
 * Makes short-lived certificates for TLS tests: SelfSigned creates the server's, and TrustOnly
 * builds the chain policy with which a client accepts it.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Framework.Tests.Support;

public static class TestCertificates
{
    /// <summary>A self-signed server certificate for one DNS name, with its private key, valid around now.</summary>
    public static X509Certificate2 SelfSigned(string dnsName)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + dnsName, key, HashAlgorithmName.SHA256);
        // Clients match the host name against the subject alternative names, so the common name
        // alone would not do.
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName(dnsName);
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, false));
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // The PKCS#12 round trip gives a certificate that carries its own private key and outlives
        // key and made, both disposed on return. The caller owns it.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>A chain policy that trusts exactly this root (and not the system's store).</summary>
    public static X509ChainPolicy TrustOnly(X509Certificate2 root)
    {
        var policy = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            RevocationMode = X509RevocationMode.NoCheck,
        };
        // RawData holds the public certificate without the private key, which is enough for an
        // anchor.
        policy.CustomTrustStore.Add(X509CertificateLoader.LoadCertificate(root.RawData));
        return policy;
    }
}
