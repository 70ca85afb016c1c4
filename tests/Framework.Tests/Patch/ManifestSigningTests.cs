/*
 * Covers the chain that makes a package trustworthy to the client: keys are created or loaded, a
 * package folder is signed, and a manifest is verified against the public key. Signing rewrites
 * each manifest with a sequence number and an expiry, puts a .sig file beside it and records the
 * last number in the key folder. Further tests call the packer's Main directly and read its exit
 * codes, and the last one checks which file names the cache accepts. Each case works in its own
 * temporary folder.
 */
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
        // The first keys are disposed before the folder is loaded again, so the equal public key
        // below has to come from the stored files.
        using (var k = ManifestKeys.LoadOrCreate(keys)) first = k.PublicKeyBase64;
        // Only the owner may read or write the private key file. Unix file modes do not exist on
        // Windows, so the check is left out there.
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
        // Flipping one bit keeps the length the same, so it is the content that makes the
        // signature fail.
        bytes[^2] ^= 1;
        Assert.False(ManifestSignature.Verify(bytes, sig, first, out string why));
        Assert.Equal("the manifest signature does not match", why);
        using var other = ManifestKeys.LoadOrCreate(Path.Combine(_folder, "other"));
        // The manifest is read again because the array in memory was altered above; this time the
        // wrong key alone causes the refusal.
        Assert.False(ManifestSignature.Verify(File.ReadAllBytes(manifest), sig, other.PublicKeyBase64, out _));
        Assert.False(ManifestSignature.Verify(File.ReadAllBytes(manifest), sig, "", out why));
        Assert.Equal("no manifest public key is configured", why);

        // The client folder does not exist yet, so WriteClientSetting has to create it along with
        // the file.
        string settings = Path.Combine(_folder, "client", "PatchSettings.json");
        PackageSigner.WriteClientSetting(settings, first);
        Assert.Contains(first, File.ReadAllText(settings));
    }

    [Fact]
    public void Each_new_manifest_gets_the_next_sequence_even_in_a_repacked_folder_and_every_signing_renews_the_expiry()
    {
        using var keys = ManifestKeys.LoadOrCreate(Path.Combine(_folder, "keys"));
        string pkg = Path.Combine(_folder, "DefaultPackage");
        Directory.CreateDirectory(pkg);
        // Writes a manifest without a sequence or an expiry, as a new one looks before signing.
        // Read loads it back from disk, where SignFolder leaves its changes.
        PackageManifest Write(string version) { var m = new PackageManifest { PackageName = "DefaultPackage", PackageVersion = version }; File.WriteAllText(Path.Combine(pkg, PackageManifest.FileNameOf("DefaultPackage", version)), m.ToJson()); return m; }
        PackageManifest Read(string version) => PackageManifest.FromJson(File.ReadAllText(Path.Combine(pkg, PackageManifest.FileNameOf("DefaultPackage", version))), version);
        var now = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);

        Write("v1");
        PackageSigner.SignFolder(pkg, keys, new SignOptions { Now = now });
        // The first number is 1, and without a Lifetime the expiry is 30 days after Now.
        Assert.Equal((1L, now.AddDays(30)), (Read("v1").Sequence, Read("v1").ExpiresAt!.Value));
        Write("v2");
        PackageSigner.SignFolder(pkg, keys, new SignOptions { Now = now.AddDays(1), Lifetime = TimeSpan.FromDays(2) });
        // v1 already has a number and keeps it, while v2 gets the next. The expiry is renewed for
        // both: signed one day later for two days, v1 now ends at day 3 and no longer at day 30.
        Assert.Equal((1L, 2L), (Read("v1").Sequence, Read("v2").Sequence));
        Assert.Equal(now.AddDays(3), Read("v1").ExpiresAt);

        // The folder packed anew from nothing still goes up: the key folder remembers.
        Directory.Delete(pkg, true);
        Directory.CreateDirectory(pkg);
        Write("v3");
        PackageSigner.SignFolder(pkg, keys);
        // The last number issued was 2, so v3 gets 3 although no earlier manifest is left in the
        // folder.
        Assert.Equal(3, Read("v3").Sequence);
        // An explicit sequence replaces even a number already given, here 3 by 10, and is recorded
        // as the last one issued.
        PackageSigner.SignFolder(pkg, keys, new SignOptions { Sequence = 10 });
        Assert.Equal(10, Read("v3").Sequence);
        Assert.Equal("10", File.ReadAllText(Path.Combine(_folder, "keys", PackageSigner.SequenceFile)));
        // The signature must cover the manifest as it stands after the last rewrite, so SignFolder
        // has to change the file first and sign it afterwards.
        Assert.True(ManifestSignature.Verify(File.ReadAllBytes(Path.Combine(pkg, "DefaultPackage_v3.manifest.json")), File.ReadAllBytes(Path.Combine(pkg, "DefaultPackage_v3.manifest.json.sig")), keys.PublicKeyBase64, out _));
    }

    [Fact]
    public void Signing_never_reaches_the_sequence_limit_and_never_wraps()
    {
        using var keys = ManifestKeys.LoadOrCreate(Path.Combine(_folder, "keys"));
        string pkg = Path.Combine(_folder, "DefaultPackage");
        Directory.CreateDirectory(pkg);
        string file = Path.Combine(pkg, PackageManifest.FileNameOf("DefaultPackage", "v1"));
        File.WriteAllText(file, new PackageManifest { PackageName = "DefaultPackage", PackageVersion = "v1" }.ToJson());

        // The limit itself is refused and the number just below it is accepted, so the limit is
        // exclusive. The lifetime is refused one day above its maximum.
        Assert.Throws<ArgumentException>(() => PackageSigner.SignFolder(pkg, keys, new SignOptions { Sequence = ManifestTrust.SequenceLimit }));
        Assert.Throws<ArgumentException>(() => PackageSigner.SignFolder(pkg, keys, new SignOptions { Lifetime = TimeSpan.FromDays(ManifestTrust.MaxLifetimeDays + 1) }));
        PackageSigner.SignFolder(pkg, keys, new SignOptions { Sequence = ManifestTrust.SequenceLimit - 1 });
        Assert.Equal(ManifestTrust.SequenceLimit - 1, PackageManifest.FromJson(File.ReadAllText(file), file).Sequence);

        // A new manifest would need the limit itself: refused, nothing signed, the issued sequence as it was.
        string next = Path.Combine(pkg, PackageManifest.FileNameOf("DefaultPackage", "v2"));
        File.WriteAllText(next, new PackageManifest { PackageName = "DefaultPackage", PackageVersion = "v2" }.ToJson());
        // The stored number is the limit minus 1, so v2 would need the limit. This surfaces as
        // InvalidDataException and not ArgumentException, since the number comes from the stored
        // state and not from the options.
        var e = Assert.Throws<InvalidDataException>(() => PackageSigner.SignFolder(pkg, keys));
        Assert.Contains("would reach the limit", e.Message);
        Assert.False(File.Exists(next + ".sig"));
        Assert.Equal((ManifestTrust.SequenceLimit - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(_folder, "keys", PackageSigner.SequenceFile)));
    }

    /// <summary>
    /// The first value is the exit code: 2 for bad arguments, 1 for a folder that cannot be signed,
    /// 0 for help. The rows with code 2 also run on an empty folder, which alone would give 1, so
    /// the arguments are checked before the folder.
    /// </summary>
    [Theory]
    [InlineData(2, "--sequence", "0")]
    [InlineData(2, "--sequence", "9223372036854775807")]
    [InlineData(2, "--sequence", "9007199254740991")]
    [InlineData(2, "--expires-days", "3651")]
    [InlineData(2, "--expires-days", "-3")]
    [InlineData(2, "--expires-days")]
    [InlineData(2, "--what")]
    [InlineData(1, "missing-folder")]
    [InlineData(1, "empty-folder")]
    [InlineData(0, "--help")]
    public void The_sign_command_refuses_bad_arguments_and_folders_without_manifests(int code, params string[] args)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "empty-folder"));
        var full = new List<string> { "sign" };
        // Words ending in "-folder" become paths under the test folder, and a row without one gets
        // the empty folder put in after "sign". So "--sequence 0" runs as: sign, the empty folder,
        // --sequence, 0, --key-dir, the key folder. For the lone --expires-days, the next word is
        // therefore --key-dir and not a number.
        full.AddRange(args.Select(a => a.EndsWith("-folder", StringComparison.Ordinal) ? Path.Combine(_folder, a) : a));
        if (!full.Any(a => a.StartsWith(_folder, StringComparison.Ordinal))) full.Insert(1, Path.Combine(_folder, "empty-folder"));
        full.AddRange(["--key-dir", Path.Combine(_folder, "keys")]);
        var (err, was) = (new StringWriter(), Console.Error);
        // Console.Error belongs to the whole process, so the finally block restores it even when
        // the assert fails.
        Console.SetError(err);
        try { Assert.Equal(code, Packer.Program.Main(full.ToArray())); }
        finally { Console.SetError(was); }
        if (code == 1) Assert.Contains(args[0] == "missing-folder" ? "no such package folder" : "no manifest", err.ToString());
    }

    /// <summary>
    /// An unknown command gives 2, and a missing or empty content folder gives 1. The output folder
    /// must not appear, so the content is checked before anything is written.
    /// </summary>
    [Fact]
    public void The_packer_prints_its_usage_and_refuses_a_missing_or_empty_content_folder()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "empty"));
        Assert.Equal(0, Packer.Program.Main(["--help"]));
        Assert.Equal(2, Packer.Program.Main(["nope"]));
        Assert.Equal(1, Packer.Program.Main(["bundles", Path.Combine(_folder, "missing"), Path.Combine(_folder, "out")]));
        Assert.Equal(1, Packer.Program.Main(["bundles", Path.Combine(_folder, "empty"), Path.Combine(_folder, "out")]));
        Assert.False(Directory.Exists(Path.Combine(_folder, "out")));
    }

    /// <summary>
    /// A name must be a single plain file name. Rows with a separator, a parent step, an absolute
    /// path, a drive-style colon, a control character or a leading space are refused, and so is the
    /// empty name.
    /// </summary>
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
