using Packer.Signing;
using Platform.Assets;

namespace Framework.Tests.Patch;

public sealed class ManifestSigningTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "signing-" + Guid.NewGuid().ToString("N"));

    public ManifestSigningTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void Keys_are_made_once_kept_private_and_signatures_verify_only_untouched_manifests()
    {
        string keys = Path.Combine(_folder, "keys");
        string first;
        using (var k = ManifestKeys.LoadOrCreate(keys)) first = k.PublicKeyBase64;
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(keys, ManifestKeys.PrivateKeyFile)));
        using var again = ManifestKeys.LoadOrCreate(keys);
        Assert.Equal(first, again.PublicKeyBase64);

        string pkg = Path.Combine(_folder, "DefaultPackage");
        Directory.CreateDirectory(pkg);
        string manifest = Path.Combine(pkg, PackageManifest.FileNameOf("DefaultPackage", "v1"));
        File.WriteAllText(manifest, new PackageManifest { PackageName = "DefaultPackage", PackageVersion = "v1" }.ToJson());
        Assert.Equal(new[] { Path.GetFileName(manifest) }, PackageSigner.SignFolder(pkg, again));

        byte[] bytes = File.ReadAllBytes(manifest), sig = File.ReadAllBytes(manifest + ".sig");
        Assert.True(ManifestSignature.Verify(bytes, sig, first, out _));
        bytes[^2] ^= 1;
        Assert.False(ManifestSignature.Verify(bytes, sig, first, out string why));
        Assert.Equal("the manifest signature does not match", why);
        using var other = ManifestKeys.LoadOrCreate(Path.Combine(_folder, "other"));
        Assert.False(ManifestSignature.Verify(File.ReadAllBytes(manifest), sig, other.PublicKeyBase64, out _));
        Assert.False(ManifestSignature.Verify(File.ReadAllBytes(manifest), sig, "", out why));
        Assert.Equal("no manifest public key is configured", why);

        string settings = Path.Combine(_folder, "client", "PatchSettings.json");
        PackageSigner.WriteClientSetting(settings, first);
        Assert.Contains(first, File.ReadAllText(settings));
    }

    [Theory]
    [InlineData("ui.ab", true)]
    [InlineData("../ui.ab", false)]
    [InlineData("sub/ui.ab", false)]
    [InlineData("..", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:evil", false)]
    [InlineData("a\u0001b", false)]
    [InlineData(" ui.ab", false)]
    [InlineData("", false)]
    public void Cache_file_names_stay_in_the_package_folder(string name, bool safe)
    {
        Assert.Equal(safe, PackageCache.IsSafeFileName(name));
    }
}
