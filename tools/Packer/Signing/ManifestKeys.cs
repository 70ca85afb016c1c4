using System.Security.Cryptography;

namespace Packer.Signing;

/// <summary>
/// The signing key pair of the manifests: ECDSA P-256, kept as PEM files in a folder outside the
/// repository (the private key readable by the owner only). Made on first use.
/// </summary>
public sealed class ManifestKeys : IDisposable
{
    public const string PrivateKeyFile = "manifest-signing.key.pem";
    public const string PublicKeyFile = "manifest-signing.pub.pem";

    private readonly ECDsa _key;

    private ManifestKeys(ECDsa key, string folder)
    {
        _key = key;
        Folder = folder;
    }

    /// <summary>The folder the key pair lives in.</summary>
    public string Folder { get; }

    /// <summary>The default key folder: under the user's local data folder.</summary>
    public static string DefaultFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "ZelkGame", "packer-keys");

    /// <summary>Loads the key pair of the folder, or makes and saves a new one.</summary>
    public static ManifestKeys LoadOrCreate(string folder)
    {
        string privatePath = Path.Combine(folder, PrivateKeyFile);
        var key = ECDsa.Create();
        if (File.Exists(privatePath))
        {
            key.ImportFromPem(File.ReadAllText(privatePath));
            if (key.KeySize != 256) throw new InvalidDataException(privatePath + " is not a P-256 key");
            return new ManifestKeys(key, folder);
        }
        key.GenerateKey(ECCurve.NamedCurves.nistP256);
        Directory.CreateDirectory(folder);
        string temp = privatePath + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var w = new StreamWriter(f);
            w.Write(key.ExportPkcs8PrivateKeyPem());
        }
        File.Move(temp, privatePath, overwrite: true);
        File.WriteAllText(Path.Combine(folder, PublicKeyFile), key.ExportSubjectPublicKeyInfoPem());
        return new ManifestKeys(key, folder);
    }

    /// <summary>The public key as the client's settings hold it: SubjectPublicKeyInfo, Base64.</summary>
    public string PublicKeyBase64 => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    /// <summary>The detached signature of the bytes (r||s, 64 bytes).</summary>
    public byte[] Sign(byte[] data) => _key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    public void Dispose() => _key.Dispose();
}
