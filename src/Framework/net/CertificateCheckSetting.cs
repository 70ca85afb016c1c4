/// <summary>
/// The process-wide certificate-check switch of <see cref="UnSafeCertificateHandler"/>, off by default.
/// When on, requests without a validator accept any server certificate. Only the client's own start-up
/// code can switch it (the setter is internal to the framework): downloaded code and data cannot.
/// </summary>
public static class CertificateCheckSetting
{
    private static volatile bool _acceptAnyCertificate;

    public static bool AcceptAnyCertificate
    {
        get => _acceptAnyCertificate;
        internal set => _acceptAnyCertificate = value;
    }
}
