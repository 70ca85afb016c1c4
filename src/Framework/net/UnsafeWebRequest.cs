using Engine;
using Engine.Networking;

/// <summary>
/// The engine's web request with a <see cref="UnSafeCertificateHandler"/> installed at construction, carrying the
/// value that <see cref="validateCertificate"/> has at that moment.
/// </summary>
public class UnsafeWebRequest : WebRequest
{
    /// <summary>Process-wide validator copied into each new request; null by default.</summary>
    public static Func<byte[], bool>? validateCertificate;

    public UnsafeWebRequest() => Install();

    public UnsafeWebRequest(string url) : base(url) => Install();

    public UnsafeWebRequest(string url, string method) : base(url, method) => Install();

    public UnsafeWebRequest(Uri uri) : base(uri) => Install();

    public UnsafeWebRequest(Uri uri, string method) : base(uri, method) => Install();

    public UnsafeWebRequest(string url, string method, DownloadHandler? downloadHandler, UploadHandler? uploadHandler)
        : base(url, method, downloadHandler, uploadHandler) => Install();

    public UnsafeWebRequest(Uri uri, string method, DownloadHandler? downloadHandler, UploadHandler? uploadHandler)
        : base(uri, method, downloadHandler, uploadHandler) => Install();

    private void Install() => CertificateHandler = new UnSafeCertificateHandler(validateCertificate);

    protected override void OnSending()
    {
        if (CertificateCheckSetting.AcceptAnyCertificate)
            Log.Warning("Certificate checks are switched off: requests without a validator accept any server certificate (" + Url + ")");
    }
}
