namespace Engine.Networking;

/// <summary>
/// Judges the server certificate of a web request's TLS connections. The default keeps the platform's
/// verdict (trusted chain, validity period, host name); subclasses may decide otherwise.
/// </summary>
public class CertificateHandler : IDisposable
{
    private readonly object _gate = new();

    /// <summary>The platform's verdict on the certificate now being judged (valid only inside <see cref="ValidateCertificate"/>).</summary>
    protected bool PlatformAccepts { get; private set; }

    /// <summary>Decides on the server's leaf certificate, given as DER bytes.</summary>
    protected virtual bool ValidateCertificate(byte[] certificateData) => PlatformAccepts;

    internal bool Judge(byte[] certificateData, bool platformAccepts)
    {
        lock (_gate)
        {
            PlatformAccepts = platformAccepts;
            try
            {
                return ValidateCertificate(certificateData);
            }
            catch (Exception e)
            {
                // A failing judge rejects the certificate.
                Log.Exception(e);
                return false;
            }
        }
    }

    public virtual void Dispose() { }
}
