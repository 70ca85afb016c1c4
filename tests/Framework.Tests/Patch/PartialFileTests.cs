using FrameWork;
using Framework.Tests.Support;
using Platform.Assets;

namespace Framework.Tests.Patch;

/// <summary>
/// Partial files of bundle downloads against the development server: a bundle too large to be held in
/// memory is resumed from what reached the disk, and files an earlier run left in the download folder
/// are never taken for a bundle they do not belong to.
/// </summary>
public sealed class PartialFileTests : IDisposable
{
    private const string Dist = UpdateRig.Dist;
    private const string Large = "large.ab";
    private readonly UpdateRig _rig = new(
        (Large, DistributionBuilder.Bytes(PartialDownload.InMemoryMaxBytes + 300_000, 4)),
        ("ui.ab", DistributionBuilder.Bytes(40_000, 1)),
        ("tables.ab", DistributionBuilder.Bytes(2_000, 3)));

    private DistributionBuilder _dist => _rig._dist;
    private DevServerHost _server => _rig._server;
    private PatchScreen _screen => _rig._screen;

    public void Dispose() => _rig.Dispose();

    private string CacheFile(string name) => _rig.CacheFile(name);

    private string DownloadFile(string name) => Path.Combine(CacheFile(".download"), name);

    private byte[] Served(string name) => File.ReadAllBytes(Path.Combine(_dist.Folder, name));

    /// <summary>Every bundle is in the cache as served, each with its record, and no partial file or record is left.</summary>
    private void AssertAllCachedAndNothingLeft()
    {
        foreach (string name in new[] { Large, "ui.ab", "tables.ab" })
        {
            Assert.Equal(Served(name), File.ReadAllBytes(CacheFile(name)));
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Served(name))), File.ReadAllText(CacheFile(name + ".sha256")));
        }
        string downloads = CacheFile(".download");
        Assert.Empty(Directory.Exists(downloads) ? Directory.EnumerateFileSystemEntries(downloads) : []);
    }

    [Fact]
    public void A_bundle_too_large_to_hold_in_memory_resumes_from_the_bytes_on_disk()
    {
        _server.AddFault(Dist + Large, "Truncate");
        var task = new ResourceUpdate().CheckUpdate(default);
        Assert.True(_screen.StepUntil(() => _screen.Window.currentTip?.ActiveSelf == true));
        Assert.False(File.Exists(CacheFile(Large)));
        long kept = new FileInfo(DownloadFile(Large + ".part")).Length;
        Assert.InRange(kept, 1, Served(Large).Length - 1);
        Assert.True(File.Exists(DownloadFile(Large + ".part.target")));

        _server.ClearFaults();
        _server.ClearRequests();
        _screen.Window.currentTip!.OnClickYes();
        Assert.Equal(ResourceUpdateState.UpdateSuccess, _screen.Await(task));
        Assert.Equal(Served(Large).Length - kept, _server.BytesServed(Dist + Large));
        AssertAllCachedAndNothingLeft();
    }

    [Fact]
    public void Leftovers_of_an_earlier_run_are_dropped_and_their_bundles_fetched_whole()
    {
        Directory.CreateDirectory(CacheFile(".download"));
        // A partial file meant for other bytes of the same name, and a record whose partial file never came.
        File.WriteAllBytes(DownloadFile("ui.ab.part"), DistributionBuilder.Bytes(10_000, 9));
        File.WriteAllText(DownloadFile("ui.ab.part.target"), "40000 " + new string('0', 64));
        File.WriteAllText(DownloadFile("tables.ab.part.target"), "2000 " + new string('0', 64));
        // A partial file of this very bundle, short of it, but without the record that says what it is for.
        File.WriteAllBytes(DownloadFile(Large + ".part"), Served(Large)[..5_000]);

        Assert.Equal(ResourceUpdateState.UpdateSuccess, _screen.Await(new ResourceUpdate().CheckUpdate(default)));
        foreach (string name in new[] { Large, "ui.ab", "tables.ab" })
            Assert.Equal(Served(name).Length, _server.BytesServed(Dist + name));
        AssertAllCachedAndNothingLeft();
    }
}
