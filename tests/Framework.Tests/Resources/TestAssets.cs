using Engine;
using Engine.Hosting;
using FrameWork;
using Platform.Assets;

namespace Framework.Tests.Resources;

/// <summary>
/// Code-made assets served to the resource manager through the run's "DefaultPackage" (a package of
/// assets made in code). A new engine run forgets them.
/// </summary>
internal static class TestAssets
{
    private const string Root = "Assets/RawResources/";

    /// <summary>Assets by full asset path, served first.</summary>
    public static readonly Dictionary<string, Asset> ByPath = new(StringComparer.Ordinal);

    /// <summary>Serves (folder, name, type) requests that <see cref="ByPath"/> does not hold.</summary>
    public static Func<string, string, Type, Asset?>? Source;

    /// <summary>Every package load made, as (folder, name).</summary>
    public static readonly List<(string Folder, string Name)> Requests = new();

    static TestAssets() => EngineHost.Started += _ =>
    {
        ByPath.Clear();
        Source = null;
        Requests.Clear();
        FrameworkTestHooks.CreatePackage = null;
    };

    /// <summary>Creates the run's package (also for a later boot of the run) and a resource manager that took it.</summary>
    public static void Install()
    {
        FrameworkTestHooks.CreatePackage = CreatePackage;
        CreatePackage();
        var manager = SingletonBehaviour<ResourceManager>.HasInstance()
            ? SingletonBehaviour<ResourceManager>.instance!
            : new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        Assert.True(manager.Init().Result);
    }

    /// <summary>No package for the rest of the run: the next boot's resource manager finds none.</summary>
    public static void RemovePackage()
    {
        FrameworkTestHooks.CreatePackage = static () => { };
        AssetSystem.DestroyPackage(AssetDefine.DefaultAssetPackage);
    }

    private static void CreatePackage()
    {
        if (AssetSystem.ContainsPackage(AssetDefine.DefaultAssetPackage)) return;
        var package = AssetSystem.CreatePackage(AssetDefine.DefaultAssetPackage);
        package.InitializeAsync(new MemoryModeParameters { Lookup = Find }).WaitForAsyncComplete();
    }

    private static Asset? Find(string path, Type type)
    {
        string rel = path.StartsWith(Root, StringComparison.Ordinal) ? path[Root.Length..] : path;
        int first = rel.IndexOf('/');
        Requests.Add(first < 0 ? (string.Empty, rel) : (rel[..first], rel[(first + 1)..]));
        if (ByPath.TryGetValue(path, out var asset)) return type.IsInstanceOfType(asset) ? asset : null;
        if (Source == null) return null;
        // A folder may hold slashes: try each split of the path into folder and name.
        for (int i = first; i >= 0; i = rel.IndexOf('/', i + 1))
        {
            if (Source(rel[..i], rel[(i + 1)..], type) is { } found) return found;
        }
        return null;
    }

    /// <summary>How many users hold the asset at that full path (0 when no entry).</summary>
    public static int References(string path) =>
        SingletonBehaviour<ResourceManager>.HasInstance() && SingletonBehaviour<ResourceManager>.instance!.LoadedAssets.TryGetValue(path, out var e) ? e.refCount : 0;

    /// <summary>The entries of the loaded-asset table and their counts.</summary>
    public static IReadOnlyDictionary<string, int> AllReferences =>
        SingletonBehaviour<ResourceManager>.HasInstance()
            ? SingletonBehaviour<ResourceManager>.instance!.LoadedAssets.ToDictionary(kv => kv.Key, kv => kv.Value.refCount)
            : new Dictionary<string, int>();
}
