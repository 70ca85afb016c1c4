/*
 * Decides whether manifest bytes were signed by the holder of the configured key, returning false
 * with a reason in error for a missing, unreadable or wrong-sized key as well as for a mismatch.
 */
using System.Security.Cryptography;

namespace Platform.Assets;

/// <summary>Checks a manifest's detached signature: ECDSA P-256 over SHA-256, in the fixed-size (r||s) form.</summary>
public static class ManifestSignature
{
    public static bool Verify(byte[] manifest, byte[] signature, string publicKeyBase64, out string error)
    {
        error = string.Empty;
        // A blank key refuses the manifest instead of skipping the check.
        if (string.IsNullOrWhiteSpace(publicKeyBase64))
        {
            error = "no manifest public key is configured";
            return false;
        }
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyBase64.Trim()), out _);
            if (key.KeySize != 256)
            {
                error = "the manifest public key is not a P-256 key";
                return false;
            }
            // This form is 64 bytes for P-256, 32 each for r and s; a DER-encoded signature does
            // not match.
            if (key.VerifyData(manifest, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)) return true;
            error = "the manifest signature does not match";
            return false;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            error = "the manifest public key cannot be read: " + e.Message;
            return false;
        }
    }
}
