using System.IO.Hashing;
using System.Security.Cryptography;
using Packer.Signing;
using Platform.Assets;

namespace Framework.Tests.Support;

/// <summary>Writes a package's distribution folder: bundle files, a signed manifest per version and the version file.</summary>
public sealed class DistributionBuilder : IDisposable
{
    private readonly List<PackageBundle> _bundles = new();

    public DistributionBuilder(string packageName = "DefaultPackage")
    {
        PackageName = packageName;
        Root = Path.Combine(Path.GetTempPath(), "dist-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, packageName);
        // The keys sit beside the package folder, not in it, so they are not part of what is
        // distributed.
        KeyFolder = Path.Combine(Root, "keys");
        Directory.CreateDirectory(Folder);
        Keys = ManifestKeys.LoadOrCreate(KeyFolder);
    }

    public string PackageName { get; }
    public string Root { get; }
    public string Folder { get; }
    public string KeyFolder { get; }
    public ManifestKeys Keys { get; }
    public string PublicKey => Keys.PublicKeyBase64;

    /// <summary>Adds (or replaces) a file of the given bytes.</summary>
    public PackageBundle AddFile(string fileName, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(Folder, fileName), bytes);
        // Dropping the earlier entry of the same name keeps one description per file, matching the
        // bytes just overwritten.
        _bundles.RemoveAll(b => b.FileName == fileName);
        var bundle = new PackageBundle
        {
            BundleName = Path.GetFileNameWithoutExtension(fileName),
            FileName = fileName,
            FileSize = bytes.Length,
            FileCRC = Crc32.HashToUInt32(bytes).ToString("x8"),
            FileHash = Convert.ToHexStringLower(SHA256.HashData(bytes)),
        };
        _bundles.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// The content is repeatable for a given seed and wraps at 256: with seed 1 it starts 13, 20,
    /// 27, and index 35 gives 258, stored as 2.
    /// </summary>
    public static byte[] Bytes(int size, int seed) => Enumerable.Range(0, size).Select(i => (byte)(i * 7 + seed * 13)).ToArray();

    /// <summary>Writes the manifest of <paramref name="version"/> (optionally with more bundles from a pack run), signs it and makes it current.</summary>
    public string Publish(string version, PackageManifest? packed = null, SignOptions? signing = null)
    {
        // A packed manifest is used with its own bundles, its version is overwritten in the
        // caller's object, and files from AddFile are not merged in.
        var manifest = packed ?? new PackageManifest { PackageName = PackageName };
        manifest.PackageVersion = version;
        if (packed == null) manifest.Bundles.AddRange(_bundles);
        string path = Path.Combine(Folder, PackageManifest.FileNameOf(PackageName, version));
        File.WriteAllText(path, manifest.ToJson());
        PackageSigner.SignFolder(Folder, Keys, signing);
        // Written last, so the version becomes current only once its manifest exists and is
        // signed.
        File.WriteAllText(Path.Combine(Folder, PackageManifest.VersionFileNameOf(PackageName)), version);
        return path;
    }

    /// <summary>Like <see cref="Publish"/>, but signed with the key itself, past the signer's own checks of the manifest.</summary>
    public void PublishUnchecked(string version, long sequence = 1)
    {
        var manifest = new PackageManifest { PackageName = PackageName, PackageVersion = version, Sequence = sequence, ExpiresAt = DateTimeOffset.UtcNow.AddDays(1) };
        manifest.Bundles.AddRange(_bundles);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(manifest.ToJson());
        string path = Path.Combine(Folder, PackageManifest.FileNameOf(PackageName, version));
        File.WriteAllBytes(path, bytes);
        File.WriteAllBytes(path + ".sig", Keys.Sign(bytes));
        File.WriteAllText(Path.Combine(Folder, PackageManifest.VersionFileNameOf(PackageName)), version);
    }

    public void Dispose()
    {
        Keys.Dispose();
        // A file still in use must not fail the test, so an IOException leaves the folder behind.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
