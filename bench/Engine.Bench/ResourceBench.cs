/*
 * Packs small text files into bundles and times many users loading overlapping ranges of them,
 * once with synchronous calls and once with awaited ones. Setup writes and packs the files, then
 * starts the host, the package and the resource manager in that order, since each benchmark loads
 * through the manager. Both benchmarks share the users and asset names, and both end by unloading
 * every user, so the next operation starts with nothing held by them.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using FrameWork;
using Packer.Bundles;
using Platform.Assets;

namespace Engine.Bench;

/// <summary>
/// 10,000 text assets in 100 scrambled bundles (offline mode), loaded and released by 100 users:
/// user u takes assets 100u to 100u + 199 (wrapping), so every asset has two users.
/// One operation loads all 20,000 requests and gives every user's list back (bundles are read anew each time).
/// </summary>
[MemoryDiagnoser]
public class ResourceBench
{
    private const int Assets = 10_000;
    private const int Users = 100;
    private const int PerUser = 200;

    private string _root = string.Empty;
    private HeadlessHost? _host;
    private User[] _users = [];
    private string[] _names = [];

    private sealed class User : IManagedResourceUser
    {
        public List<string> resList { get; } = new();
    }

    /// <summary>
    /// Both methods open the bundle file as a BundleStream and pass it out still open, because the
    /// bundle is read from it; closing it here would cut the bundle off from its data.
    /// </summary>
    private sealed class StoredBundles : IDecryptionServices
    {
        public AssetBundle LoadAssetBundle(DecryptFileInfo info, out Stream managedStream)
        {
            managedStream = new BundleStream(info.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            return AssetBundle.LoadFromStream(info.BundleName, managedStream, info.FileLoadCRC, 1024);
        }

        public AssetBundleCreateRequest LoadAssetBundleAsync(DecryptFileInfo info, out Stream managedStream)
        {
            managedStream = new BundleStream(info.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            return AssetBundleCreateRequest.FromStream(info.BundleName, managedStream, info.FileLoadCRC, 1024);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "res-bench-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(_root, "content");
        _names = new string[Assets];
        for (int i = 0; i < Assets; i++)
        {
            // A hundred assets go to each folder: asset 1234 becomes F12/A01234.txt. Folder(i)
            // repeats this formula for the loads, so the two must agree.
            string folder = Path.Combine(content, "F" + (i / 100).ToString("00"));
            Directory.CreateDirectory(folder);
            _names[i] = "A" + i.ToString("00000");
            File.WriteAllText(Path.Combine(folder, _names[i] + ".txt"), "asset " + i);
        }
        BundlePacker.Pack(content, Path.Combine(_root, "out"), AssetDefine.DefaultAssetPackage, "bench");
        Log.ConsoleOutput = false;
        _host = new HeadlessHost();
        // Marks the thread running Setup as the main thread before the resource manager is
        // initialised.
        GameManager.mainThreadId = Environment.CurrentManagedThreadId;
        var package = AssetSystem.CreatePackage(AssetDefine.DefaultAssetPackage);
        package.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = Path.Combine(_root, "out"), DecryptionServices = new StoredBundles() }).WaitForAsyncComplete();
        // Reading Result blocks until initialisation ends; a false answer stops the run here
        // instead of in the benchmarks.
        if (!SingletonBehaviour<ResourceManager>.instance!.Init().Result) throw new InvalidOperationException("no package");
        _users = Enumerable.Range(0, Users).Select(_ => new User()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, then the folder its package was reading from.
        _host?.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string Folder(int i) => "F" + (i / 100).ToString("00");

    [Benchmark]
    public int SyncLoadsThenRelease()
    {
        int loaded = 0;
        for (int u = 0; u < Users; u++)
        {
            for (int k = 0; k < PerUser; k++)
            {
                // Neighbouring users overlap by 100 assets: asset 150 is reached by user 0 at k =
                // 150 and by user 1 at k = 50. The last user wraps, as user 99 at k = 150 gets
                // 10,050 % 10,000 = 50.
                int i = (u * 100 + k) % Assets;
                if (ResourceManager.LoadAssetSync<TextAsset>(_users[u], Folder(i), _names[i]) != null) loaded++;
            }
        }
        // User has no UnloadAssets of its own, so the loop variable is typed as the interface to
        // reach it.
        foreach (IManagedResourceUser user in _users) user.UnloadAssets();
        // A load that answered null is not counted, so a run with missing assets fails instead of
        // reporting a time for less work.
        if (loaded != Users * PerUser) throw new InvalidOperationException($"{loaded} of {Users * PerUser} loads answered");
        return loaded;
    }

    [Benchmark]
    public int AwaitedLoadsThenRelease()
    {
        // Tasks are collected without awaiting any, so all 20,000 requests are issued before the
        // host is stepped below.
        var tasks = new List<Task<TextAsset?>>(Users * PerUser);
        for (int u = 0; u < Users; u++)
        {
            for (int k = 0; k < PerUser; k++)
            {
                int i = (u * 100 + k) % Assets;
                tasks.Add(ResourceManager.LoadAsset<TextAsset>(_users[u], Folder(i), _names[i]));
            }
        }
        var all = Task.WhenAll(tasks);
        // Steps the host on this thread until every task has ended, and throws if that does not
        // happen within the limit.
        if (!_host!.RunUntil(() => all.IsCompleted, 10_000, 0)) throw new InvalidOperationException("loads did not end");
        // Every task has completed by now, so Result does not block; a load that failed throws
        // here.
        int loaded = tasks.Count(t => t.Result != null);
        foreach (IManagedResourceUser user in _users) user.UnloadAssets();
        if (loaded != Users * PerUser) throw new InvalidOperationException($"{loaded} of {Users * PerUser} loads answered");
        return loaded;
    }
}
