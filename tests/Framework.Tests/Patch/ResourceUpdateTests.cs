/*
 * Runs the resource update end to end against a local development server and checks the files
 * cached, the requests sent, the dialogs shown and the final state. Apart from the byte counter
 * theory, each test makes an UpdateRig, which publishes v1 and points the patch settings at the
 * server, then calls Start and steps frames until the task ends or a box appears. Faults, server
 * lists and the network probe are set before the step they should affect. When a box is up the
 * task waits, and the test answers through OnClickYes or OnClickCancel.
 */
using System.Text.Json.Nodes;
using Engine;
using FrameWork;
using Framework.Tests.Support;
using Patch.Config;
using Platform.Assets;

namespace Framework.Tests.Patch;

/// <summary>The whole update against the development server: version check, then the patch states per resource server.</summary>
public sealed class ResourceUpdateTests
{
    [Fact]
    public void Fresh_cache_downloads_everything_verified_and_a_code_file_asks_for_a_restart()
    {
        using var r = new UpdateRig();
        var (update, task) = r.Start();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
        // The default files include game.dll.bytes.rawfile, and downloading that code file is what
        // raises needRestart.
        Assert.True(update.needRestart);
        Assert.Equal((1f, "更新完成,准备进入游戏"), (r.Window.progressValue, r.Window.tipsText));
        foreach (var name in new[] { "ui.ab", "game.dll.bytes.rawfile", "tables.ab" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(r._dist.Folder, name)), File.ReadAllBytes(r.CacheFile(name)));
        Assert.Equal("v1", File.ReadAllText(r.CacheFile("DefaultPackage.version")));
        Assert.Equal("v1", AssetSystem.GetPackage("DefaultPackage").GetPackageVersion());
        // The trailing question mark in the expected prefix matters: the version file is requested
        // with a query string, unlike the bundles, whose requests other tests match exactly.
        Assert.Contains(r._server.Requests(), q => q.StartsWith(UpdateRig.Dist + "DefaultPackage.version?", StringComparison.Ordinal));
        Assert.True(r.Window.upgradeNotice!.ActiveSelf);
        // Destroying the update also takes its window away, which shows once a frame has run.
        update.Destroy();
        r._screen.Run.Step(1);
        Assert.False(r.Window.IsAlive);
    }

    [Fact]
    public void A_code_file_sets_the_restart_when_its_download_starts_even_if_its_check_then_fails()
    {
        using var r = new UpdateRig();
        // The corrupted code file cannot pass its check, so the failure box appears with the
        // download unfinished. The flag being set already at that point shows that it follows the
        // start of the download, not its success.
        r._server.AddFault(UpdateRig.Dist + "game.dll.bytes.rawfile", "Corrupt");
        using var log = new LogCapture();
        var (update, task) = r.Start();
        Assert.True(r._screen.StepUntil(r.BoxShown));
        Assert.True(update.needRestart);
        Assert.Contains("开始下载: game.dll.bytes.rawfile, size 9000, need restart True", log.TextsOf(LogType.Log));
        r._server.ClearFaults();
        r.Window.currentTip!.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
        Assert.True(update.needRestart);
    }

    [Fact]
    public void An_update_of_other_files_only_logs_need_restart_false()
    {
        using var r = new UpdateRig();
        // The first update fills the cache. Destroying the package lets a second update start in
        // the same run while the cached files stay on disk, which is why ui.ab alone is downloaded
        // afterwards.
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(r.Start().task));
        AssetSystem.DestroyPackage("DefaultPackage");
        // The new ui.ab has the same 40,000 bytes in length as the old one but other content, so
        // the update has to notice the change by more than size.
        r._dist.AddFile("ui.ab", DistributionBuilder.Bytes(40_000, 9));
        r._dist.Publish("v2");
        using var log = new LogCapture();
        var (update, task) = r.Start();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
        Assert.False(update.needRestart);
        Assert.Equal(["开始下载: ui.ab, size 40000, need restart False"], log.TextsOf(LogType.Log).Where(l => l.StartsWith("开始下载", StringComparison.Ordinal)));
    }

    [Fact]
    public void Nothing_to_download_goes_straight_to_done_and_needs_no_restart()
    {
        using var r = new UpdateRig();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(r.Start().task));
        // Clearing the log of requests here limits the checks below to the second update, which
        // finds v1 complete in the cache.
        r._server.ClearRequests();
        AssetSystem.DestroyPackage("DefaultPackage");
        using var log = new LogCapture();
        var (update, task) = r.Start();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
        Assert.False(update.needRestart);
        Assert.Contains("Not found any download files !", log.TextsOf(LogType.Log));
        Assert.DoesNotContain(r._server.Requests(), q => q.EndsWith(".ab", StringComparison.Ordinal));
        Assert.DoesNotContain(log.TextsOf(LogType.Log), l => l.StartsWith("开始下载", StringComparison.Ordinal));
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r.Window.updateState);
    }

    [Fact]
    public void Two_failing_servers_of_three_are_passed_without_a_dialog()
    {
        using var r = new UpdateRig();
        // The distribution is served under res, so down1 and down2 fail and the third entry
        // succeeds. The recorded requests prove that both were tried.
        r.ServeServers("{base}/down1", "{base}/down2", "{base}/res");
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(r.Start().task));
        var requests = r._server.Requests();
        Assert.Contains(requests, q => q.StartsWith("/down1/PC/publish/distribution/DefaultPackage.version", StringComparison.Ordinal));
        Assert.Contains(requests, q => q.StartsWith("/down2/PC/publish/distribution/DefaultPackage.version", StringComparison.Ordinal));
        // Boxes stay in the pool after closing, so an empty list means that none was shown at any
        // time, not just that none is open now.
        Assert.Empty(r.Window.messageBoxes);
    }

    [Fact]
    public void All_servers_failing_shows_the_failure_box_and_its_ok_asks_the_version_again()
    {
        using var r = new UpdateRig();
        r.ServeServers("{base}/down1", "{base}/down2", "{base}/res");
        // The first two servers have no distribution and the third now answers 503 for the version
        // file, so the list is exhausted and the box appears. It has no cancel button, so no
        // repair is offered at this stage.
        r._server.AddFault(UpdateRig.Dist + "DefaultPackage.version", "Status", 503);
        var (_, task) = r.Start();
        Assert.True(r._screen.StepUntil(r.BoxShown));
        Assert.Equal("更新失败,请检查网络是否连接.", r.Window.currentTip!.content!.Value);
        Assert.False(r.Window.currentTip.cancelButton!.SceneObject.ActiveSelf);
        r._server.ClearFaults();
        r.Window.currentTip.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
        Assert.True(File.Exists(r.CacheFile("ui.ab")));
    }

    [Theory]
    [InlineData("Corrupt")]
    [InlineData("Truncate")]
    [InlineData("Status")]
    public void A_bad_download_never_enters_the_cache_and_retry_fetches_what_is_missing(string fault)
    {
        using var r = new UpdateRig();
        // With no status number given, the Status fault answers HTTP 500, as the expected log text
        // below shows.
        r._server.AddFault(UpdateRig.Dist + "ui.ab", fault);
        using var log = new LogCapture();
        var (_, task) = r.Start();
        Assert.True(r._screen.StepUntil(r.BoxShown));
        Assert.Equal(("更新失败,请稍后重试.", "修复资源"), (r.Window.currentTip!.content!.Value, r.Window.currentTip.txtCancel!.Value));
        Assert.Contains("更新文件: ui.ab 失败!", log.TextsOf(LogType.Warning));
        Assert.False(File.Exists(r.CacheFile("ui.ab")));
        // One first try and three repeats make four requests before the user is asked, matching
        // the attempt count in the warning.
        Assert.Equal(4, r._server.Requests().Count(r => r == UpdateRig.Dist + "ui.ab"));
        // Only a broken-off transfer keeps its (non-empty) partial file for a resumed attempt.
        var left = Directory.EnumerateFiles(Path.Combine(PackageCache.RootFolder, "DefaultPackage", ".download"), "*.part").ToArray();
        Assert.Equal(fault == "Truncate" ? 1 : 0, left.Length);
        Assert.All(left, f => Assert.True(new FileInfo(f).Length > 0));
        Assert.Contains(log.TextsOf(LogType.Warning), w => w.StartsWith("download of ui.ab failed after 4 attempt(s): ", StringComparison.Ordinal)
            && w.Contains(fault switch { "Corrupt" => "hash mismatch", "Truncate" => "ui.ab", _ => "HTTP 500" }, StringComparison.Ordinal));

        r._server.ClearFaults();
        // Requests are cleared so that the last check sees the retry alone: it must ask for ui.ab
        // and leave the two files that already arrived untouched.
        r._server.ClearRequests();
        r.Window.currentTip.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
        Assert.Equal(File.ReadAllBytes(Path.Combine(r._dist.Folder, "ui.ab")), File.ReadAllBytes(r.CacheFile("ui.ab")));
        Assert.Equal(new[] { UpdateRig.Dist + "ui.ab" }, r._server.Requests().Where(q => q.EndsWith(".ab", StringComparison.Ordinal) || q.EndsWith("rawfile", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_tampered_manifest_is_refused_and_a_retry_fetches_the_manifest_again()
    {
        using var r = new UpdateRig();
        string manifest = Path.Combine(r._dist.Folder, "DefaultPackage_v1.manifest.json");
        string signed = File.ReadAllText(manifest);
        // One digit of the size of ui.ab is changed after signing. The JSON stays valid, so the
        // refusal comes from the signature and not from parsing.
        File.WriteAllText(manifest, signed.Replace("\"FileSize\": 40000", "\"FileSize\": 40001", StringComparison.Ordinal));
        using var log = new LogCapture();
        var (update, task) = r.Start();
        Assert.True(r._screen.StepUntil(r.BoxShown));
        Assert.Equal("更新失败,请检查网络是否连接.", r.Window.currentTip!.content!.Value);
        Assert.Contains(log.TextsOf(LogType.Warning), w => w.Contains("the manifest signature does not match", StringComparison.Ordinal));
        // The refused manifest must not stay in the cache; otherwise the retry could read the bad
        // copy instead of fetching the restored one.
        Assert.False(File.Exists(r.CacheFile("DefaultPackage_v1.manifest.json")));
        Assert.False(File.Exists(r.CacheFile("ui.ab")));

        File.WriteAllText(manifest, signed);
        r.Window.currentTip.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
        Assert.True(File.Exists(r.CacheFile("ui.ab")));
    }

    /// <summary>
    /// Each row holds a label, the files to publish and a part of the expected reason. The limit is
    /// 255 bytes including 44 for the cache's longest suffix, leaving 211 for a name. So 209
    /// letters plus ".ab" give 212, one too many, and 70 three-byte characters plus ".ab" give 213
    /// bytes in just 73 characters.
    /// </summary>
    public static TheoryData<string, string[], string> BadNames => new()
    {
        { "control character", ["ui\u001b[31m.ab"], "has a control character in its name" },
        { "too long with the cache's suffixes", [new string('a', 209) + ".ab"], "is too long" },
        { "too long in bytes, not in characters", [string.Concat(Enumerable.Repeat("资", 70)) + ".ab"], "is too long" },
        { "another bundle's hash record", ["ui.ab.sha256"], "ends like the cache's hash records" },
        { "the version file", ["DefaultPackage.version"], "is the name of one of the cache's own files" },
        { "sizes past 64 bits", ["huge1.ab", "huge2.ab"], "the bundle sizes add up past" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_manifest_with_names_or_sizes_the_cache_cannot_hold_is_refused_at_load_with_the_reason(string what, string[] files, string reason)
    {
        using var r = new UpdateRig();
        foreach (string file in files)
        {
            var bundle = r._dist.AddFile(file, DistributionBuilder.Bytes(10, 4));
            // Each size is 2^62, which fits a long by itself, but two of them add up to 2^63, one
            // more than long.MaxValue. The real files stay at ten bytes, as just the declared size
            // matters here.
            if (what == "sizes past 64 bits") bundle.FileSize = long.MaxValue / 2 + 1;
        }
        r._dist.PublishUnchecked("v2", sequence: 2);
        using var log = new LogCapture();
        var (_, task) = r.Start();
        Assert.True(r._screen.StepUntil(r.BoxShown), what);
        // A refused manifest does not end the update; the task stays open until the box is
        // answered.
        Assert.False(task.IsCompleted);
        Assert.Contains(log.TextsOf(LogType.Warning), w => w.Contains("DefaultPackage_v2.manifest.json", StringComparison.Ordinal) && w.Contains(reason, StringComparison.Ordinal));
        // The refusal quotes names from the manifest, so this makes sure that the escape character
        // in the first row does not reach a log line raw.
        Assert.DoesNotContain(log.Lines, l => l.Text.Any(char.IsControl));
        Assert.False(File.Exists(r.CacheFile("DefaultPackage_v2.manifest.json")));
        // The refusal must come at load, before a bundle or hash record is requested, so even the
        // valid files of the distribution are not fetched.
        Assert.DoesNotContain(r._server.Requests(), q => q.EndsWith(".ab", StringComparison.Ordinal) || q.EndsWith(".sha256", StringComparison.Ordinal));
    }

    [Fact]
    public void The_longest_name_the_cache_can_hold_downloads_and_is_kept()
    {
        using var r = new UpdateRig();
        string longest = new string('a', 208) + ".ab"; // 211 bytes: with ".sha256.tmp-" and 32 hex digits, 255
        byte[] bytes = DistributionBuilder.Bytes(500, 6);
        r._dist.AddFile(longest, bytes);
        r._dist.Publish("v2");
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(r.Start().task));
        // This is the accepting side of the length limit checked in BadNames; one more letter and
        // the manifest is refused.
        Assert.Equal(bytes, File.ReadAllBytes(r.CacheFile(longest)));
    }

    [Fact]
    public void Repair_wipes_the_cache_and_starts_again_from_the_first_server()
    {
        using var r = new UpdateRig();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(r.Start().task));
        AssetSystem.DestroyPackage("DefaultPackage");
        // No manifest lists stale.ab, so an ordinary update has no reason to touch it; its
        // disappearance marks a real wipe.
        File.WriteAllText(r.CacheFile("stale.ab"), "old");
        r._dist.AddFile("ui.ab", DistributionBuilder.Bytes(40_000, 9));
        r._dist.Publish("v2");
        // The corrupt ui.ab brings up the failure box, whose cancel button is the repair. Both
        // server entries lead to the same distribution.
        r._server.AddFault(UpdateRig.Dist + "ui.ab", "Corrupt");
        r.ServeServers("{base}/res", "{base}/res");
        var (_, task) = r.Start();
        Assert.True(r._screen.StepUntil(r.BoxShown));
        r._server.ClearFaults();
        r._server.ClearRequests();
        r.Window.currentTip!.OnClickCancel();
        // Checked without stepping a frame, so the wipe has to happen inside the click. The whole
        // cache folder may be gone, which also counts as wiped.
        Assert.False(Directory.Exists(PackageCache.RootFolder) && File.Exists(r.CacheFile("stale.ab")));
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
        // Everything came again over the first server, the cache being empty.
        var afterRepair = r._server.Requests();
        // tables.ab is the same in v1 and v2, so a request for it can come just from the emptied
        // cache and not from a changed file.
        Assert.True(afterRepair.Contains(UpdateRig.Dist + "tables.ab"), string.Join(" ", afterRepair));
        Assert.Equal("v2", File.ReadAllText(r.CacheFile("DefaultPackage.version")));
        // The wipe has to stop at the cache and leave the run's own data folder standing.
        Assert.True(Directory.Exists(r._screen.Run.DataFolder));
    }

    [Fact]
    public void Off_a_local_network_a_box_asks_before_downloading()
    {
        using var r = new UpdateRig();
        // The rig's constructor sets the probe to a local network, so this override must come
        // after it and before Start.
        FrameworkTestHooks.NetworkProbe = () => NetworkReachability.ReachableViaCarrierDataNetwork;
        var (_, task) = r.Start();
        Assert.True(r._screen.StepUntil(r.BoxShown));
        // The three files add up to 40,000 + 9,000 + 1 = 49,001 bytes, about 0.047 MB. Plain
        // rounding to one decimal would give 0.0, but the box says 0.1MB.
        Assert.Equal("发现更新, 更新文件数量 3, 更新大小 0.1MB", r.Window.currentTip!.content!.Value);
        Assert.False(File.Exists(r.CacheFile("ui.ab")));
        r.Window.currentTip.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
    }

    [Fact]
    public void The_repair_button_after_a_manifest_failure_wipes_the_cache_and_starts_over()
    {
        using var r = new UpdateRig();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(r.Start().task));
        AssetSystem.DestroyPackage("DefaultPackage");
        File.WriteAllText(r.CacheFile("stale.ab"), "old");
        r._dist.AddFile("ui.ab", DistributionBuilder.Bytes(40_000, 7));
        r._dist.Publish("v2");
        // The version file still answers v2, so the update passes the version step and fails at
        // the manifest. That later failure offers the repair button, unlike a failed version
        // request.
        r._server.AddFault(UpdateRig.Dist + "DefaultPackage_v2.manifest.json", "Status", 500);
        var (_, task) = r.Start();
        Assert.True(r._screen.StepUntil(r.BoxShown));
        var box = r.Window.currentTip!;
        Assert.Equal(("更新失败,请检查网络是否连接.", "修复资源"), (box.content!.Value, box.txtCancel!.Value));
        Assert.True(box.cancelButton!.SceneObject.ActiveSelf);

        r._server.ClearFaults();
        r._server.ClearRequests();
        box.OnClickCancel();
        // As no frame has run since the click, the cache must be wiped within the click handler,
        // before the update starts over.
        Assert.False(File.Exists(r.CacheFile("stale.ab")));
        Assert.Equal(ResourceUpdateState.UpdateSuccess, r._screen.Await(task));
        Assert.Equal("v2", File.ReadAllText(r.CacheFile("DefaultPackage.version")));
        Assert.Contains(UpdateRig.Dist + "tables.ab", r._server.Requests()); // fetched again into the empty cache
    }

    [Fact]
    public void An_initialisation_failure_from_the_states_shows_tip_24_without_repair()
    {
        using var r = new UpdateRig();
        FrameworkTestHooks.NetworkProbe = () => NetworkReachability.ReachableViaCarrierDataNetwork;
        var (_, task) = r.Start();
        Assert.True(r._screen.StepUntil(r.BoxShown)); // the states wait on the download question
        // The event is sent by the test while the update waits at the download question. The new
        // box replaces that question at once, with no frame stepped, and the update's task stays
        // open.
        PatchEventDefine.InitializeFailed.SendEventMessage();
        Assert.Equal("初始化资源失败.", r.Window.currentTip!.content!.Value);
        Assert.False(r.Window.currentTip.cancelButton!.SceneObject.ActiveSelf);
        Assert.False(task.IsCompleted);
    }

    [Fact]
    public void Cancelling_during_the_server_loop_ends_the_update_at_once()
    {
        using var r = new UpdateRig();
        FrameworkTestHooks.NetworkProbe = () => NetworkReachability.ReachableViaCarrierDataNetwork;
        using var cancel = new CancellationTokenSource();
        var (_, task) = r.Start(cancel.Token);
        Assert.True(r._screen.StepUntil(r.BoxShown)); // the operation waits for the user's go-ahead
        cancel.Cancel();
        // The small frame limit is part of the check: the cancelled update must end within ten
        // frames although its question was not answered.
        Assert.Equal(ResourceUpdateState.UpdateFail, r._screen.Await(task, maxFrames: 10));
        Assert.False(File.Exists(r.CacheFile("ui.ab")));
        r.Window.currentTip!.OnClickYes(); // a late answer starts nothing
        r._screen.Run.Step(30);
        Assert.False(File.Exists(r.CacheFile("ui.ab")));
    }

    /// <summary>
    /// Amounts are divided by 1,048,576. Below 0.1 MB two decimals are shown, with 0.01 as the
    /// least for a non-zero count: 49,001 bytes are 0.047, shown as 0.05. From 104,858 bytes, the
    /// first whole count past 0.1 MB, one decimal is used, and 4,718,592 bytes are exactly 4.5.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.0")]
    [InlineData(1L, "0.01")]
    [InlineData(49_001L, "0.05")]
    [InlineData(104_858L, "0.1")]
    [InlineData(4_718_592L, "4.5")]
    public void The_byte_counter_shows_a_small_amount_done_instead_of_nothing(long bytes, string megabytes) =>
        Assert.Equal(megabytes, ResourceUpdate.Megabytes(bytes));
}
