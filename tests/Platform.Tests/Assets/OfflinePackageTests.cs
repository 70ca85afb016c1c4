/*
 * Packs content with BundlePacker into a temporary folder and reads it back through AssetSystem in
 * offline mode. Each test creates a Fixture, packs into its Out folder, and calls InitOffline with
 * the same package name before loading anything. Asynchronous loads progress only while the host
 * steps frames, which is why handles are passed through Host.Await before their results are read.
 * The tests also cover damaged and missing files, the packer's exit codes, the built-in file list,
 * and the release of shared assets.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using FrameWork;
using Packer.Bundles;
using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>Content packed by the packer, then read back through the offline mode.</summary>
public sealed class OfflinePackageTests
{
    /// <summary>A host and an output folder for one test (made inside the test: the host owns the thread's context).</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly TempFolder Out = new();

        /// <summary>
        /// Asserts success, so it suits only tests whose package must initialise; the
        /// missing-version test calls InitializeAsync itself. The packer must have written
        /// packageName into Out beforehand.
        /// </summary>
        public ResourcePackage InitOffline(string packageName, IDecryptionServices? decryption)
        {
            var package = AssetSystem.CreatePackage(packageName);
            var op = package.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = Out.Path, DecryptionServices = decryption });
            Host.Await(() => op.IsDone);
            Assert.Equal(EOperationStatus.Succeed, op.Status);
            return package;
        }

        /// <summary>
        /// The host goes first, so no more frames run against the folder when it is deleted.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            Out.Dispose();
        }
    }

    [Fact]
    public void Packed_samples_load_through_the_xor_decryption_by_location_without_extension()
    {
        using var f = new Fixture();
        var result = BundlePacker.Pack(Repo.SampleContent, f.Out.Path, "DefaultPackage", "v1");
        // Must use the key the packer scrambles with; any other makes the loads fail, as the
        // wrongkey case below shows.
        var decryption = new XorDecryption(BundleScramble.Key);
        var package = f.InitOffline("DefaultPackage", decryption);
        Assert.Equal("v1", package.GetPackageVersion());

        var text = package.LoadAssetAsync<TextAsset>("Assets/RawResources/Texts/Welcome");
        var texture = package.LoadAssetAsync<Texture2D>("Assets/RawResources/Textures/Badge");
        // Guards the asynchronous contract: the handle comes back before the load has finished,
        // even for a tiny text.
        Assert.False(text.IsDone);
        f.Host.Await(() => text.IsDone && texture.IsDone);

        Assert.Equal(EOperationStatus.Succeed, text.Status);
        Assert.StartsWith("Welcome to the sample game.\n欢迎来到示例游戏。", text.GetAssetObject<TextAsset>()!.Text);
        var tex = texture.GetAssetObject<Texture2D>()!;
        Assert.Equal((16, 16), (tex.Width, tex.Height));
        Assert.Equal("Badge", tex.Name);
        // The file's top rows are red; textures keep rows bottom to top.
        Assert.True(tex.GetPixel(0, 15).R > 0.8f && tex.GetPixel(0, 0).B > 0.8f);
        // The location was given without an extension, but the loaded asset reports its full id
        // with ".png".
        Assert.Equal("Assets/RawResources/Textures/Badge.png", tex.AssetId);

        // Stored bytes are scrambled: the plain magic is not at the start of any bundle file.
        foreach (var b in result.Manifest.Bundles)
        {
            byte[] stored = File.ReadAllBytes(Path.Combine(result.PackageFolder, b.FileName));
            Assert.NotEqual((byte)'Z', stored[0]);
            // Pins the exact scrambling, not merely that the first byte differs. It covers all the
            // package's bundles, including those this test never loads.
            Assert.Equal((byte)('Z' ^ BundleScramble.Key), stored[0]);
        }
        // Two assets from two different bundles, so each bundle file was opened once.
        Assert.Equal(2, decryption.Opened);
    }

    [Fact]
    public void Packed_sample_templates_and_scene_read_back_through_the_offline_mode()
    {
        using var f = new Fixture();
        BundlePacker.Pack(Repo.SampleContent, f.Out.Path, "DefaultPackage", "v1");
        var package = f.InitOffline("DefaultPackage", new XorDecryption(BundleScramble.Key));
        foreach (string location in new[] { "Prefabs/SampleMainWindow", "Prefabs/SampleDialog", "Prefabs/UICommon/Constant/GlobalMask", "Logo/UISplash" })
        {
            // The synchronous load is complete when it returns, so no frames are stepped before
            // the status is read.
            var handle = package.LoadAssetSync<ObjectTemplate>("Assets/RawResources/" + location);
            Assert.True(handle.Status == EOperationStatus.Succeed, location + ": " + handle.LastError);
            Assert.NotNull(handle.GetAssetObject<ObjectTemplate>()!.Root);
        }
        var scene = package.LoadSceneAsync("Assets/RawResources/Scenes/SampleScene/SampleScene", LoadSceneMode.Additive);
        // Unlike the templates, the scene loads over several frames; its root objects are counted
        // only once it is done.
        f.Host.Await(() => scene.IsDone);
        Assert.Equal(EOperationStatus.Succeed, scene.Status);
        Assert.Equal(2, scene.SceneObject!.RootCount);
    }

    /// <summary>
    /// Exit code 2 stands for a malformed command line: too few paths or a stray flag. Code 1
    /// stands for well-formed arguments that cannot be carried out, such as a package name that
    /// climbs out of the output folder or a content folder that does not exist.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "only-one" }, 2)]
    [InlineData(new[] { "a", "b", "--flag" }, 2)]
    [InlineData(new[] { "a", "b", "--package", "../escape" }, 1)]
    [InlineData(new[] { "/no/such/content/folder", "out" }, 1)]
    public void The_bundles_command_refuses_bad_arguments(string[] args, int exitCode)
    {
        Assert.Equal(exitCode, Packer.Program.Main(["bundles", .. args]));
    }

    [Fact]
    public void Built_in_file_list_names_every_bundle_with_its_crc_and_keeps_other_packages()
    {
        using var f = new Fixture();
        var content = new TempFolder();
        content.Write("A/one.txt", "1");
        content.Write("B/two.txt", "2");
        // Both packages go into the same output folder, one after the other. The second run must
        // merge its entries into the list written by the first; rewriting the list from scratch
        // would lose Extra.
        var first = BundlePacker.Pack(content.Path, f.Out.Path, "Extra", "1");
        var second = BundlePacker.Pack(Repo.SampleContent, f.Out.Path, "DefaultPackage", "1");
        var list = BuildinFileManifestFile.Read(second.BuildinListPath).BuildinFiles;
        Assert.Equal(first.Manifest.Bundles.Count + second.Manifest.Bundles.Count, list.Count);
        foreach (var b in first.Manifest.Bundles.Concat(second.Manifest.Bundles))
        {
            var pkg = first.Manifest.Bundles.Contains(b) ? "Extra" : "DefaultPackage";
            // Matched by package and file name together, with exactly one entry allowed, so
            // duplicates left by the merge would fail here too.
            var e = Assert.Single(list, e => e.PackageName == pkg && e.FileName == b.FileName);
            byte[] stored = File.ReadAllBytes(Path.Combine(f.Out.Path, pkg, b.FileName));
            // The checksum covers the bytes as stored, after scrambling, and is written as eight
            // lower-case hex digits with leading zeros: 0xab becomes "000000ab".
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(stored).ToString("x8"), e.FileCRC32);
        }
        content.Dispose();
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("wrongkey")]
    public void A_damaged_bundle_fails_its_loads_with_a_clear_error(string damage)
    {
        using var f = new Fixture();
        var result = BundlePacker.Pack(Repo.SampleContent, f.Out.Path, "DefaultPackage", "v1");
        var bundle = result.Manifest.Bundles.Single(b => b.BundleName.EndsWith("_texts"));
        string file = Path.Combine(result.PackageFolder, bundle.FileName);
        byte[] bytes = File.ReadAllBytes(file);
        // Flips a single bit near the end, the smallest damage the check has to notice. The
        // truncate case keeps the first half of the file, and wrongkey leaves the file intact and
        // changes one bit of the key instead.
        if (damage == "flip") bytes[^3] ^= 0x10;
        if (damage == "truncate") bytes = bytes[..(bytes.Length / 2)];
        File.WriteAllBytes(file, bytes);
        // Initialisation succeeds even with the damaged file, because the damage is only reported
        // when an asset from that bundle is loaded.
        var package = f.InitOffline("DefaultPackage", new XorDecryption(damage == "wrongkey" ? (byte)(BundleScramble.Key ^ 1) : BundleScramble.Key));

        using var log = new LogCapture();
        var handle = package.LoadAssetAsync<TextAsset>("Assets/RawResources/Texts/Welcome");
        f.Host.Await(() => handle.IsDone);

        Assert.Equal(EOperationStatus.Failed, handle.Status);
        Assert.Null(handle.AssetObject);
        // The error names the bundle, while the log entry names the asset location, so either one
        // leads back to the cause.
        Assert.Contains($"bundle {bundle.BundleName} is corrupt", handle.LastError);
        Assert.Contains(log.Errors, e => e.Contains("failed to load Assets/RawResources/Texts/Welcome") && e.Contains("is corrupt"));
        // A wrong key spoils all bundles alike, so only a damaged file can show that the others
        // still load.
        if (damage == "wrongkey") return;
        // Other bundles are unaffected.
        var texture = package.LoadAssetSync<Texture2D>("Assets/RawResources/Textures/Badge");
        Assert.Equal(EOperationStatus.Succeed, texture.Status);
    }

    [Fact]
    public void Missing_version_file_fails_initialisation_with_the_path()
    {
        using var f = new Fixture();
        using var log = new LogCapture();
        // Nothing was packed, so the version file is absent and initialisation ends as Failed with
        // the file's name in the error, without throwing.
        var package = AssetSystem.CreatePackage("Nowhere");
        var op = package.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = f.Out.Path });
        f.Host.Await(() => op.IsDone);
        Assert.Equal(EOperationStatus.Failed, op.Status);
        Assert.Contains("Nowhere.version", op.Error);
        // Loading from a package that never initialised still returns a handle; it ends as Failed,
        // so callers need to check the status and not expect an exception.
        var handle = package.LoadAssetAsync<TextAsset>("Assets/RawResources/Texts/Welcome");
        f.Host.Await(() => handle.IsDone);
        Assert.Equal(EOperationStatus.Failed, handle.Status);
        Assert.Contains("not initialised", handle.LastError);
    }

    [Fact]
    public void Shared_loads_unload_only_when_unused_and_the_bundle_closes_with_its_last_asset()
    {
        using var f = new Fixture();
        var content = new TempFolder();
        content.Write("Data/a.txt", "A");
        content.Write("Data/b.txt", "B");
        BundlePacker.Pack(content.Path, f.Out.Path, "P", "1");
        var package = f.InitOffline("P", new XorDecryption(BundleScramble.Key));

        var a1 = package.LoadAssetAsync<TextAsset>("Assets/RawResources/Data/a");
        var a2 = package.LoadAssetAsync<TextAsset>("Assets/RawResources/Data/a.txt");
        var b = package.LoadAssetAsync<TextAsset>("Assets/RawResources/Data/b");
        f.Host.Await(() => a1.IsDone && a2.IsDone && b.IsDone);
        // The location with and without its extension leads to one shared asset. Both texts sit in
        // the same folder and the same bundle, so three handles need only one loader.
        Assert.Same(a1.AssetObject, a2.AssetObject);
        Assert.Equal(1, package.LoaderCount);
        var assetA = a1.AssetObject!;

        // Release only gives up this handle's hold; the asset goes away in a separate unload call,
        // and only if no other handle still holds it.
        a1.Release();
        package.TryUnloadUnusedAsset("Assets/RawResources/Data/a");
        Assert.True(assetA.IsAlive); // a2 still holds it

        a2.Release();
        a2.Release(); // twice does nothing
        package.TryUnloadUnusedAsset("Assets/RawResources/Data/a");
        Assert.False(assetA.IsAlive);
        Assert.False(a1.IsValid);
        Assert.Equal(1, package.LoaderCount); // b still reads the bundle

        b.Release();
        // Sweeps whatever is unused without naming a location. With b released, nothing uses the
        // bundle, so its loader goes together with the last provider.
        var op = AssetSystem.UnloadUnusedAssetsAsync();
        f.Host.Await(() => op.IsDone);
        Assert.Equal(0, package.LoaderCount);
        Assert.Equal(0, package.ProviderCount);
        content.Dispose();
    }

    /// <summary>
    /// Runs a routine that yields Body and counts the frames until it resumes. Body has to be set
    /// before the script starts, since Run reads it on reaching the yield.
    /// </summary>
    private sealed class Waiter : Script
    {
        public IEnumerator? Body;
        public int FramesWaited;
        public bool Finished;

        protected override void OnStart() => StartRoutine(Run());

        private IEnumerator Run()
        {
            int start = Time.FrameCount;
            yield return Body;
            FramesWaited = Time.FrameCount - start;
            Finished = true;
        }
    }

    [Fact]
    public async Task A_handle_can_be_yielded_from_a_routine_and_awaited()
    {
        using var f = new Fixture();
        BundlePacker.Pack(Repo.SampleContent, f.Out.Path, "DefaultPackage", "v1");
        var package = f.InitOffline("DefaultPackage", new XorDecryption(BundleScramble.Key));
        var handle = package.LoadAssetAsync<TextAsset>("Assets/RawResources/Texts/Welcome");
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        // Set after AddComponent but before any frame is stepped, so the routine finds the handle
        // when it starts.
        waiter.Body = handle;
        f.Host.Await(() => waiter.Finished);
        Assert.True(handle.IsDone);
        Assert.True(waiter.FramesWaited >= 1);

        var again = package.LoadAssetAsync<TextAsset>("Assets/RawResources/Texts/Welcome");
        // No frame is stepped after this load, so it must already be done: an unfinished handle
        // would leave the await below without anyone to advance the host.
        Assert.True(again.IsDone); // shared with the first load
        await again;
        Assert.Same(handle.AssetObject, again.AssetObject);
    }
}
