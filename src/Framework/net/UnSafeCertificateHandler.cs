using Engine.Networking;

/// <summary>
/// Certificate handler of <see cref="UnsafeWebRequest"/>: a validator decides when one is given; otherwise the
/// platform's standard validation does, unless <see cref="CertificateCheckSetting.AcceptAnyCertificate"/> is on.
/// </summary>
public class UnSafeCertificateHandler : CertificateHandler
{
    /// <summary>Judges the server's leaf certificate (DER bytes); null leaves the decision to the platform.</summary>
    public Func<byte[], bool>? validateCertificate;

    public UnSafeCertificateHandler() { }

    public UnSafeCertificateHandler(Func<byte[], bool>? validateCertificate) => this.validateCertificate = validateCertificate;

    protected override bool ValidateCertificate(byte[] certificateData)
    {
        if (validateCertificate is { } validator) return validator(certificateData);
        if (CertificateCheckSetting.AcceptAnyCertificate) return true;
        return base.ValidateCertificate(certificateData);
    }
}
