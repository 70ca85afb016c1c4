/*
 * Runs one update scenario per table row and compares how it ended, either "success" or the text
 * of the waiting dialog, with the expected ending. Row builds a Matrix, which owns the packed
 * content, development server, patch screen and log, and passes it to the method for that row.
 * Such a method packs, breaks something and calls Update; after a dialog it may click the button
 * and call Finish to follow the same update further. The code blob row returns a logged error
 * instead. Matrix changes static settings, so it has to be disposed before the next row.
 */
using Platform;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine;
using FrameWork;
using Framework.Tests.Support;
using Packer.Bundles;
using Packer.Signing;
using Patch.Config;
using Platform.Assets;

namespace Framework.Tests.Patch;

/// <summary>
/// The patch road under attack and faults, against the development server on 127.0.0.1: every row ends
/// in its dialog or in success, with no unverified byte in the cache and the saved preferences intact.
/// </summary>
public sealed class PatchFaultMatrixTests
{
    /// <summary>
    /// Path of the distribution as the server sees it: the "/res" that the version reply hands out,
    /// followed by the suffix the client adds. Faults and request checks match on this full path.
    /// </summary>
    private const string Dist = "/res/PC/publish/distribution/";
    private const string NetworkFailure = "更新失败,请检查网络是否连接.";
    private const string DownloadFailure = "更新失败,请稍后重试.";
    /// <summary>
    /// Rows with this ending also get the check in Row that the dialog's cancel button is hidden.
    /// </summary>
    private const string ManifestRefused = "更新失败,服务器上的资源包比已安装的旧或已过期,请稍后重试.";
    /// <summary>
    /// Shown when the version server gives no usable answer, so the update has not yet reached a
    /// manifest.
    /// </summary>
    private const string RetryDialog = "当前网络不可用,请确认网络开启后点击重试.如果确认网络已开启,请查看是否开启游戏网络权限.";
    /// <summary>
    /// Bundle names follow the package name and the content folder in lower case, so "Texts" in
    /// DefaultPackage gives defaultpackage_texts.ab. Renaming a folder in Matrix.Pack means
    /// changing these too.
    /// </summary>
    private const string TextsBundle = "defaultpackage_texts.ab";
    private const string BigBundle = "defaultpackage_big.ab";

    /// <summary>
    /// Pairs of row name and expected ending. The name is also the key of the switch in Row, so a
    /// new row needs an entry in both places; a name missing from the switch throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Rows => new()
    {
        { "rollback to an older signed manifest", ManifestRefused },
        { "expired manifest", ManifestRefused },
        { "expiry further ahead than the signer stamps", ManifestRefused },
        { "sequence at the limit", ManifestRefused },
        { "endless version reply", RetryDialog },
        { "endless manifest", NetworkFailure },
        { "cache damage while running, then restart", "success" },
        { "cache damage found at start", "success" },
        { "cache damage found at start, the server cannot give it again", DownloadFailure },
        { "second client on the same data folder", "success" },
        { "code blob that unpacks past its cap", "fail to load aot dll: BaseAotDlls.dll.bytes unpacks to more than the cap of 65536 bytes" },
        { "broken off mid-download then retry", "success" },
        { "broken off, then a server that ignores ranges", "success" },
        { "empty server list then retry", "success" },
        { "version text with characters a version never holds", NetworkFailure },
        { "disk full", DownloadFailure },
        { "read-only complete cache", "success" },
    };

    /// <summary>
    /// Skippable because the two rows that mount a tmpfs call Skip.IfNot, which reports them as
    /// skipped rather than failed where mounting is not possible.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Rows))]
    public void Row(string row, string ending)
    {
        using var m = new Matrix();
        string outcome = row switch
        {
            "rollback to an older signed manifest" => Rollback(m),
            "expired manifest" => Expired(m),
            "expiry further ahead than the signer stamps" => FarExpiry(m),
            "sequence at the limit" => SequenceAtLimit(m),
            "endless version reply" => EndlessVersionReply(m),
            "endless manifest" => EndlessManifest(m),
            "cache damage while running, then restart" => CacheDamage(m),
            "cache damage found at start" => CacheDamageAtStart(m),
            "cache damage found at start, the server cannot give it again" => CacheDamageAtStartUnrepairable(m),
            "second client on the same data folder" => SecondClient(m),
            "code blob that unpacks past its cap" => CodeBlobPastCap(m),
            "broken off mid-download then retry" => ResumedDownload(m),
            "broken off, then a server that ignores ranges" => RangeIgnored(m),
            "empty server list then retry" => EmptyServerList(m),
            "version text with characters a version never holds" => BadVersionText(m),
            "disk full" => DiskFull(m),
            "read-only complete cache" => ReadOnlyCache(m),
            _ => throw new ArgumentException(row),
        };
        Assert.Equal(ending, outcome);
        // A refusal is the server's to mend: no repair button that wipes the cache in vain.
        if (ending == ManifestRefused) Assert.False(m.Screen.Window.currentTip!.cancelButton!.SceneObject.ActiveSelf);
        // Runs after every row, refused or successful, while the Matrix still holds its folders
        // and any mount.
        m.AssertCacheVerifiedAndPreferencesKept();
    }

    /// <summary>
    /// The first pack gets sequence 1 and the second 2, both into the same folder, so m1's signed
    /// manifest is still there to be served. Pointing the version file back to m1 offers sequence 1
    /// against an accepted 2, which is refused although the signature is valid.
    /// </summary>
    private static string Rollback(Matrix m)
    {
        m.Pack("m1", "first");
        Assert.Equal("success", m.Update());
        m.Pack("m2", "second");
        Assert.Equal("success", m.Update());
        // A server (or anyone on the way) points the unsigned version file back at the older, validly signed build.
        File.WriteAllText(Path.Combine(m.DistFolder, "DefaultPackage.version"), "m1");
        string ending = m.Update();
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.Contains("is older than the accepted 2 (rollback)", StringComparison.Ordinal));
        // The refused update must leave the accepted state alone: both the cached version and the
        // stored sequence still belong to m2.
        Assert.Equal("m2", File.ReadAllText(m.CacheFile("DefaultPackage.version")));
        Assert.Equal("2", File.ReadAllText(new ManifestTrust("DefaultPackage").SequenceFile));
        return ending;
    }

    private static string Expired(Matrix m)
    {
        // The signer's clock is set back 31 days, which is enough for the expiry it stamps to have
        // passed by now.
        m.Pack("m1", "first", new SignOptions { Now = DateTimeOffset.UtcNow.AddDays(-31) });
        string ending = m.Update();
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.Contains("expired at", StringComparison.Ordinal));
        // A refused manifest must not be stored, or a later start could find it in the cache.
        Assert.False(File.Exists(m.CacheFile("DefaultPackage_m1.manifest.json")));
        return ending;
    }

    private static string FarExpiry(Matrix m)
    {
        m.Pack("m1", "first");
        // The signer would not stamp such a date, so the manifest is changed and signed again with
        // the real key. The signature holds, and only the limit of 3650 days ahead can refuse it.
        m.Resign(manifest => manifest.ExpiresAt = new DateTimeOffset(9999, 1, 1, 0, 0, 0, TimeSpan.Zero));
        string ending = m.Update();
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.Contains("lies more than 3650 days ahead", StringComparison.Ordinal));
        Assert.False(File.Exists(m.CacheFile("DefaultPackage_m1.manifest.json")));
        return ending;
    }

    private static string SequenceAtLimit(Matrix m)
    {
        m.Pack("m1", "first");
        // As with the far expiry, the signature is valid and only the range check on the sequence
        // can refuse it.
        m.Resign(manifest => manifest.Sequence = long.MaxValue);
        string ending = m.Update();
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.Contains("is at or above the limit", StringComparison.Ordinal));
        // No sequence may be recorded here. Had long.MaxValue been accepted, every later manifest
        // would count as older and be refused as a rollback.
        Assert.False(File.Exists(new ManifestTrust("DefaultPackage").SequenceFile));
        return ending;
    }

    private static string EndlessVersionReply(Matrix m)
    {
        m.Pack("m1", "first");
        // The reply never ends by itself, so the client has to stop reading at its own cap of
        // 65536 bytes, the number looked for in the warning.
        m.Server.AddFault("/version", "Endless");
        string ending = m.Update();
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.StartsWith("查询版本服数据失败: ", StringComparison.Ordinal) && w.Contains("65536", StringComparison.Ordinal));
        m.Server.ClearFaults();
        // With the fault gone, the same update goes on from its dialog and succeeds. The method
        // still returns the first ending, since the dialog is what the table expects.
        m.Screen.Window.currentTip!.OnClickYes();
        Assert.Equal("success", m.Finish());
        return ending;
    }

    private static string EndlessManifest(Matrix m)
    {
        m.Pack("m1", "first");
        // Only the manifest is endless; the version reply and version file are served normally.
        // The update therefore gets past the version server and ends in the network failure
        // dialog, with the manifest cut off at 16777216 bytes (16 MiB).
        m.Server.AddFault(Dist + "DefaultPackage_m1.manifest.json", "Endless");
        string ending = m.Update();
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.Contains("longer than its cap of 16777216 bytes", StringComparison.Ordinal));
        return ending;
    }

    private static string CacheDamage(Matrix m)
    {
        m.Pack("m1", "first");
        Assert.Equal("success", m.Update());
        // Same size, other bytes, after the update checked the cache: only the content check at load can tell.
        m.Damage(TextsBundle);
        // The failed check gives no asset and also deletes the bundle, which is what lets the next
        // update see it as missing.
        Assert.Null(m.LoadText());
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.Contains($"cached bundle {TextsBundle} failed its check", StringComparison.Ordinal));
        Assert.False(File.Exists(m.CacheFile(TextsBundle)));

        // The next start finds it missing and fetches that bundle alone.
        AssetSystem.DestroyPackage("DefaultPackage");
        // Forgets the requests of the first update, so the list below holds only what the second
        // one fetched.
        m.Server.ClearRequests();
        string ending = m.Update();
        Assert.Equal(new[] { Dist + TextsBundle }, m.Server.Requests().Where(q => q.EndsWith(".ab", StringComparison.Ordinal)));
        Assert.Equal("first", m.LoadText());
        return ending;
    }

    /// <summary>
    /// Differs from the row before in when the damage happens: the package is destroyed first, so
    /// the next update opens the cache anew and finds the bad bundle itself, before anything is
    /// loaded.
    /// </summary>
    private static string CacheDamageAtStart(Matrix m)
    {
        m.Pack("m1", "first");
        Assert.Equal("success", m.Update());
        AssetSystem.DestroyPackage("DefaultPackage");
        m.Damage(TextsBundle);

        // The start that finds it damaged fetches it again before it ends, so what follows reads it whole.
        m.Server.ClearRequests();
        // One update both drops the damaged bundle and replaces it; the request list proves that
        // the intact bundles were not fetched again.
        string ending = m.Update();
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.Contains($"cached bundle {TextsBundle} failed its check", StringComparison.Ordinal));
        Assert.Equal(new[] { Dist + TextsBundle }, m.Server.Requests().Where(q => q.EndsWith(".ab", StringComparison.Ordinal)));
        Assert.Equal("first", m.LoadText());
        return ending;
    }

    private static string CacheDamageAtStartUnrepairable(Matrix m)
    {
        m.Pack("m1", "first");
        Assert.Equal("success", m.Update());
        AssetSystem.DestroyPackage("DefaultPackage");
        m.Damage(TextsBundle);
        // No count is given and the fault is not cleared, so the retries within this update meet
        // the 404 as well.
        m.Server.AddFault(Dist + TextsBundle, "Status", status: 404);
        // The start stops at the failure box instead of entering without the bundle.
        string ending = m.Update();
        // The damaged bundle is gone even though no replacement came, so it cannot be loaded by
        // mistake.
        Assert.False(File.Exists(m.CacheFile(TextsBundle)));
        return ending;
    }

    /// <summary>
    /// Both locks are taken in this one process, so the test shows that a second Acquire is refused
    /// even to the process that already holds the folder. That is also why the refusal names this
    /// process's own id.
    /// </summary>
    private static string SecondClient(Matrix m)
    {
        m.Pack("m1", "first");
        string folder = App.PersistentDataPath;
        using (var first = DataFolderLock.Acquire(folder, TimeSpan.Zero, out string? none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            var clock = Stopwatch.StartNew();
            // Acquire with a timeout keeps waiting before it gives up, so at least the 300 ms must
            // have passed on the clock; an immediate refusal would fail the next check.
            Assert.Null(DataFolderLock.Acquire(folder, TimeSpan.FromMilliseconds(300), out string? refusal));
            Assert.True(clock.ElapsedMilliseconds >= 300, "the second client did not wait");
            Assert.Equal($"the data folder {folder} is in use by process {Environment.ProcessId} (another client); close it or start with another --data-dir", refusal);
            // The update runs while the first lock is still held, showing that the holder is not
            // hindered by the refused client.
            Assert.Equal("success", m.Update());
        }
        // Once the first one ended the folder is free again.
        using var next = DataFolderLock.Acquire(folder, TimeSpan.Zero, out string? after);
        Assert.NotNull(next);
        return "success";
    }

    private static string CodeBlobPastCap(Matrix m)
    {
        // A small list, a blob of 1 MiB of zeros that packs to a few KiB; the cap is 64 KiB.
        m.Pack("m1", "first", code: ("""{"aotElement":[{"dllName":"Tiny","offset":0,"size":100}]}""", Packer.Code.Lz4ChunkWriter.Pack(new byte[1 << 20])));
        Assert.Equal("success", m.Update());
        // The cap is lowered only after the update succeeded, so the failure can come only from
        // loading. The blob unpacks to 1 << 20 = 1048576 bytes, well past 65536.
        FrameworkTestHooks.AotBlobMaxBytes = 64 * 1024;
        var resources = new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        Assert.True(m.Screen.Await(resources.Init()));
        var loader = new HotUpdateLoader();
        Assert.False(m.Screen.Await(loader.LoadHotfixCode(default)));
        loader.Dispose();
        // Single also checks that the failure is logged exactly once.
        return m.Log.TextsOf(LogType.Error).Single(e => e.StartsWith("fail to load aot dll", StringComparison.Ordinal));
    }

    private static string ResumedDownload(Matrix m)
    {
        m.Pack("m1", "first");
        // A download gives up after 4 attempts, so 4 truncated replies use them all up and bring
        // the failure dialog. With fewer, a later attempt would finish the file without any
        // dialog.
        m.Server.AddFault(Dist + BigBundle, "Truncate", count: 4);
        Assert.Equal(DownloadFailure, m.Update());
        string part = Path.Combine(m.CacheFile(".download"), BigBundle + ".part");
        long kept = new FileInfo(part).Length;
        long size = new FileInfo(Path.Combine(m.DistFolder, BigBundle)).Length;
        // The partial file must hold something but not everything; at either end the resume below
        // would prove nothing.
        Assert.InRange(kept, 1, size - 1);
        Assert.False(File.Exists(m.CacheFile(BigBundle)));

        // Resets the byte count, so that the sum below covers only the resumed download. If 100000
        // of 300000 bytes were kept, exactly 200000 may be served.
        m.Server.ClearRequests();
        m.Screen.Window.currentTip!.OnClickYes();
        string ending = m.Finish();
        // Only the missing part came again.
        Assert.Equal(size - kept, m.Server.BytesServed(Dist + BigBundle));
        Assert.Equal(File.ReadAllBytes(Path.Combine(m.DistFolder, BigBundle)), File.ReadAllBytes(m.CacheFile(BigBundle)));
        return ending;
    }

    private static string RangeIgnored(Matrix m)
    {
        m.Pack("m1", "first");
        m.Server.AddFault(Dist + BigBundle, "Truncate", count: 4);
        Assert.Equal(DownloadFailure, m.Update());
        Assert.True(File.Exists(Path.Combine(m.CacheFile(".download"), BigBundle + ".part")));
        m.Server.ClearRequests();
        // The client asks for the rest of the file, but the server answers with the whole of it.
        // Appending that to the kept bytes would give a file that is too long and has the wrong
        // hash.
        m.Server.AddFault(Dist + BigBundle, "IgnoreRange");
        m.Screen.Window.currentTip!.OnClickYes();
        string ending = m.Finish();
        // The whole file came again and was verified whole, not appended to the partial one.
        long size = new FileInfo(Path.Combine(m.DistFolder, BigBundle)).Length;
        Assert.Equal(size, m.Server.BytesServed(Dist + BigBundle));
        Assert.Equal(File.ReadAllBytes(Path.Combine(m.DistFolder, BigBundle)), File.ReadAllBytes(m.CacheFile(BigBundle)));
        return ending;
    }

    private static string EmptyServerList(Matrix m)
    {
        m.Pack("m1", "first");
        // The fault is used up by the first request, so the retry gets the normal reply without
        // clearing anything.
        m.Server.AddFault("/version", "EmptyServers", count: 1);
        Assert.Equal(RetryDialog, m.Update());
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.StartsWith("版本服未给出资源服地址", StringComparison.Ordinal));
        m.Screen.Window.currentTip!.OnClickYes();
        string ending = m.Finish();
        // One request failed and one succeeded; a larger number would mean the client asked again
        // without waiting for the click.
        Assert.Equal(2, m.Server.Requests().Count(q => q.StartsWith("/version/", StringComparison.Ordinal)));
        return ending;
    }

    private static string BadVersionText(Matrix m)
    {
        m.Pack("m1", "first");
        // The text is overwritten after signing, which breaks no signature because the version
        // file is unsigned. The client has to refuse it before building a manifest name from it,
        // hence the check that no manifest was requested.
        File.WriteAllText(Path.Combine(m.DistFolder, "DefaultPackage.version"), "m1?x=<b>;");
        string ending = m.Update();
        Assert.Contains(m.Log.TextsOf(LogType.Warning), w => w.Contains("the server's version is not usable: 'm1?x=<b>;'", StringComparison.Ordinal));
        Assert.DoesNotContain(m.Server.Requests(), q => q.Contains("manifest", StringComparison.Ordinal));
        Assert.False(File.Exists(m.CacheFile("DefaultPackage.version")));
        return ending;
    }

    private static string DiskFull(Matrix m)
    {
        m.Pack("m1", "first");
        // The mount has to come before the update, so that the cache is created on it. 64k cannot
        // take the bundle of the 300000 byte blob.
        m.MountCache("size=64k");
        string ending = m.Update();
        // The cause, once per failed file.
        var causes = m.Log.TextsOf(LogType.Warning).Where(w => w.StartsWith("download of ", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(causes);
        Assert.All(causes, w => Assert.Contains("failed after 4 attempt(s): ", w) );
        Assert.All(causes, w => Assert.EndsWith("cannot write to the cache: disk full", w));
        // The warning reads "download of NAME failed ...", so the third word is the file name.
        // Equal counts mean that no file was reported twice.
        Assert.Equal(causes.Length, causes.Select(w => w.Split(' ')[2]).Distinct().Count());
        // Failed writes must not leave empty files behind, in the download folder or anywhere else
        // below the cache root.
        Assert.DoesNotContain(Directory.EnumerateFiles(m.CacheRoot, "*", SearchOption.AllDirectories), f => new FileInfo(f).Length == 0);
        return ending;
    }

    private static string ReadOnlyCache(Matrix m)
    {
        m.Pack("m1", "first");
        // 4m leaves room for the whole package, so the first update can fill the cache before it
        // is made read-only.
        m.MountCache("size=4m");
        Assert.Equal("success", m.Update());
        AssetSystem.DestroyPackage("DefaultPackage");
        // The package is destroyed before this, so the next update has to open and check the cache
        // again without writing to it.
        m.RemountCacheReadOnly();
        m.Server.ClearRequests();
        string ending = m.Update();
        Assert.DoesNotContain(m.Server.Requests(), q => q.EndsWith(".ab", StringComparison.Ordinal));
        Assert.Equal("first", m.LoadText());
        return ending;
    }

    /// <summary>One row's world: the patch screen, a packed distribution on the development server, the log.</summary>
    private sealed class Matrix : IDisposable
    {
        private readonly DistributionBuilder _dist = new();
        private readonly string _content;
        /// <summary>
        /// Mount point of the cache tmpfs, set only once mounting has succeeded; null tells Dispose
        /// that there is nothing to unmount.
        /// </summary>
        private string? _mount;
        /// <summary>
        /// The update last started. It stays incomplete while a dialog waits for a click, and
        /// Finish picks it up from there.
        /// </summary>
        private Task<ResourceUpdateState>? _update;

        public Matrix()
        {
            Screen = new PatchScreen();
            Server = new DevServerHost(_dist.Folder);
            Log = new LogCapture();
            PatchConfig.versionServerUrls = Server.VersionUrl;
            PatchConfig.manifestPublicKey = _dist.PublicKey;
            FrameworkTestHooks.NetworkProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
            // The reply uses "{base}" for the server's own address, so no port has to be known
            // here.
            var reply = new JsonObject { ["status"] = 0, ["res_url"] = "{base}/res", ["res_urls"] = new JsonArray("{base}/res") };
            Server.SetScenario(new JsonObject { ["reply"] = reply }.ToJsonString());
            _content = Path.Combine(_dist.Root, "content");
            // Saved before any update runs, so the check at the end of the row can tell whether a
            // failed or repaired update lost the preferences.
            Prefs.SetString("matrix.kept", "yes");
            Prefs.Save();
        }

        public PatchScreen Screen { get; }
        public DevServerHost Server { get; }
        public LogCapture Log { get; }
        public string DistFolder => _dist.Folder;
        public string CacheRoot => PackageCache.RootFolder;
        public string CacheFile(string name) => Path.Combine(CacheRoot, "DefaultPackage", name);

        /// <summary>
        /// Packs a small text and a 300 KB blob (and, when given, a metadata list and blob in "HotFix") as
        /// <paramref name="version"/> and signs the folder.
        /// </summary>
        public void Pack(string version, string text, SignOptions? signing = null, (string list, byte[] blob)? code = null)
        {
            // The content folder is kept between calls: a second Pack overwrites these files and
            // adds a new version to the same distribution.
            Directory.CreateDirectory(Path.Combine(_content, "Texts"));
            Directory.CreateDirectory(Path.Combine(_content, "Big"));
            File.WriteAllText(Path.Combine(_content, "Texts", "hello.txt"), text);
            File.WriteAllBytes(Path.Combine(_content, "Big", "blob.bytes"), DistributionBuilder.Bytes(300_000, 5));
            // The pattern does not match null, so without code no HotFix folder is written.
            if (code is var (list, blob))
            {
                Directory.CreateDirectory(Path.Combine(_content, "HotFix"));
                File.WriteAllText(Path.Combine(_content, "HotFix", "AotElements.json"), list);
                File.WriteAllBytes(Path.Combine(_content, "HotFix", "BaseAotDlls.dll.bytes"), blob);
            }
            var packed = BundlePacker.Pack(_content, _dist.Root, "DefaultPackage", version);
            PackageSigner.SignFolder(packed.PackageFolder, _dist.Keys, signing);
        }

        /// <summary>Changes the packed manifest and signs it with the key itself, past the signer's own rules.</summary>
        public void Resign(Action<PackageManifest> change)
        {
            // Takes the version from the distribution, so Pack must have run first and the
            // manifest changed is the one being offered.
            string version = File.ReadAllText(Path.Combine(DistFolder, "DefaultPackage.version")).Trim();
            string file = Path.Combine(DistFolder, PackageManifest.FileNameOf("DefaultPackage", version));
            var manifest = PackageManifest.FromJson(File.ReadAllText(file), file);
            change(manifest);
            // The same byte array is written and signed, because the signature covers the exact
            // bytes of the file.
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(manifest.ToJson());
            File.WriteAllBytes(file, bytes);
            File.WriteAllBytes(file + ".sig", _dist.Keys.Sign(bytes));
        }

        /// <summary>Flips a byte near the end of a cached bundle: same size, same record, other bytes.</summary>
        public void Damage(string bundle)
        {
            string cached = CacheFile(bundle);
            byte[] bytes = File.ReadAllBytes(cached);
            // XOR with a value other than zero always changes the byte, for example 0x00 to 0x55.
            // A second call on the same file would restore it.
            bytes[^3] ^= 0x55;
            File.WriteAllBytes(cached, bytes);
        }

        /// <summary>Starts an update and steps until it ends ("success") or a dialog waits (its text).</summary>
        public string Update()
        {
            // A waiting dialog counts as running, so after one a row has to click and call Finish
            // instead of Update.
            Assert.True(_update == null || _update.IsCompleted, "an update is still running");
            _update = new ResourceUpdate().CheckUpdate(default);
            return Finish();
        }

        /// <summary>Steps until the running update ends or shows a dialog.</summary>
        public string Finish()
        {
            var window = Screen.Window;
            var box = window.currentTip;
            // After a click the old dialog can still be active. Two steps let it close, or the
            // wait below would end at once and return its text as if it were a new dialog.
            if (box != null && box.ActiveSelf) Screen.Run.Step(2);
            Assert.True(Screen.StepUntil(() => _update!.IsCompleted || window.currentTip?.ActiveSelf == true));
            if (_update!.IsCompleted)
            {
                // An update that completes in any other state fails the row here, so "success" is
                // returned only for UpdateSuccess.
                Assert.Equal(ResourceUpdateState.UpdateSuccess, _update.GetAwaiter().GetResult());
                return "success";
            }
            return window.currentTip!.content!.Value;
        }

        /// <summary>The text asset from the package in use, or null when it cannot be loaded.</summary>
        public string? LoadText()
        {
            var handle = AssetSystem.GetPackage("DefaultPackage").LoadAssetSync<TextAsset>("Assets/RawResources/Texts/hello");
            return (handle.AssetObject as TextAsset)?.Text;
        }

        /// <summary>Puts the cache on a tmpfs of its own (root only); the row is skipped where that cannot be done.</summary>
        public void MountCache(string options)
        {
            string dir = Path.Combine(_dist.Root, "mounted-cache");
            Directory.CreateDirectory(dir);
            // The user is checked first, so without root no mount command is started at all.
            Skip.IfNot(Environment.UserName == "root" && Mount($"-t tmpfs -o {options} tmpfs {dir}"), "mounting a tmpfs needs root (and a system that allows it)");
            _mount = dir;
            PlatformTestHooks.PackageCacheRoot = dir;
        }

        public void RemountCacheReadOnly() => Assert.True(Mount($"-o remount,ro {_mount}"), "the cache tmpfs cannot be made read-only");

        private static bool Mount(string arguments)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo("mount", arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
                p.WaitForExit(10_000);
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Thrown when the mount command cannot be started, for example where it does not
                // exist; this counts as not mounted, so the row is skipped.
                return false;
            }
        }

        /// <summary>Every bundle in the cache is one whose recorded hash is its own; the saved preferences are still there.</summary>
        public void AssertCacheVerifiedAndPreferencesKept()
        {
            string folder = Path.Combine(CacheRoot, "DefaultPackage");
            // A refused update may end before the package folder exists, and then there are no
            // bundles to check.
            if (Directory.Exists(folder))
            {
                // Looks at the package folder itself and not below it, so partial files in
                // .download need no record.
                foreach (string file in Directory.EnumerateFiles(folder).Where(f => f.EndsWith(".ab", StringComparison.Ordinal)))
                {
                    string record = file + ".sha256";
                    Assert.True(File.Exists(record), "no verification record for " + file);
                    Assert.Equal(File.ReadAllText(record), Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file))));
                }
            }
            // Drops the loaded preferences first, so that the value is read back from what was
            // saved and not from memory.
            Prefs.Unload();
            Assert.Equal("yes", Prefs.GetString("matrix.kept"));
        }

        public void Dispose()
        {
            FrameworkTestHooks.NetworkProbe = null;
            Log.Dispose();
            Server.Dispose();
            Screen.Dispose();
            if (_mount != null)
            {
                // Unmounting fails while something still uses the folder, so it is tried up to 20
                // times, 50 ms apart, about a second of waiting. It comes after the server and
                // screen are disposed and before the builder, whose root contains the mount point.
                for (int i = 0; i < 20 && !UnmountOnce(_mount); i++) Thread.Sleep(50);
            }
            _dist.Dispose();
        }

        /// <summary>
        /// Returns false when umount reports an error, which makes the loop in Dispose try again.
        /// </summary>
        private static bool UnmountOnce(string dir)
        {
            using var p = Process.Start(new ProcessStartInfo("umount", dir) { RedirectStandardError = true })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
    }
}
