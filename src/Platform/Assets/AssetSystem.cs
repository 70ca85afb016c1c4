using Engine;
using Engine.Hosting;

namespace Platform.Assets;

/// <summary>
/// The package system: packages by name, the default package, and the frame tick that moves every
/// load and operation on. Main thread only. A new engine host starts it empty.
/// </summary>
public static class AssetSystem
{
    private static readonly Dictionary<string, ResourcePackage> Packages = new(StringComparer.Ordinal);
    private static ResourcePackage? _default;
    private static int _generation;
    private static bool _hooked;

    internal static PackageSceneSource SceneSource { get; private set; } = new();

    /// <summary>Frames ticked since the current host started (for tests and diagnostics).</summary>
    public static int TickCount { get; private set; }

    /// <summary>Joins the current host's frame loop; called by every entry point, safe to call again.</summary>
    public static void Initialize()
    {
        if (!_hooked)
        {
            _hooked = true;
            EngineHost.Started += _ => Restart();
            if (EngineHost.Current != null) Restart();
        }
    }

    private static void Restart()
    {
        foreach (var p in Packages.Values) p.DestroyPackage();
        Packages.Clear();
        _default = null;
        OperationSystem.Clear();
        TickCount = 0;
        SceneSource = new PackageSceneSource();
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        int generation = ++_generation;
        TickLoop(generation).Forget();
    }

    private static async Task TickLoop(int generation)
    {
        while (generation == _generation)
        {
            await EngineAsync.NextFrame();
            if (generation != _generation) return;
            TickCount++;
            OperationSystem.Update();
        }
    }

    private static void OnSceneUnloaded(Scene scene)
    {
        foreach (var p in Packages.Values.ToArray()) p.OnEngineSceneUnloaded(scene);
    }

    public static ResourcePackage CreatePackage(string packageName)
    {
        Initialize();
        if (string.IsNullOrEmpty(packageName)) throw new ArgumentException("package name is empty", nameof(packageName));
        if (Packages.ContainsKey(packageName)) throw new InvalidOperationException($"package {packageName} already exists");
        var p = new ResourcePackage(packageName);
        Packages.Add(packageName, p);
        return p;
    }

    /// <summary>The package of that name; throws when there is none.</summary>
    public static ResourcePackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException($"package {packageName} does not exist");

    public static ResourcePackage? TryGetPackage(string packageName)
    {
        Initialize();
        return Packages.GetValueOrDefault(packageName);
    }

    public static bool ContainsPackage(string packageName) => TryGetPackage(packageName) != null;

    /// <summary>Unloads everything of the package and forgets it (and clears the default when it was that one).</summary>
    public static void DestroyPackage(string packageName)
    {
        Initialize();
        if (!Packages.Remove(packageName, out var p)) return;
        p.DestroyPackage();
        if (_default == p) _default = null;
    }

    public static void SetDefaultPackage(ResourcePackage package)
    {
        Initialize();
        ArgumentNullException.ThrowIfNull(package);
        if (package.IsDestroyed) throw new InvalidOperationException($"package {package.PackageName} has been destroyed");
        _default = package;
    }

    /// <summary>The default package; throws when none is set.</summary>
    public static ResourcePackage DefaultPackage
    {
        get
        {
            Initialize();
            return _default ?? throw new InvalidOperationException("no default package is set");
        }
    }

    public static bool HasDefaultPackage
    {
        get
        {
            Initialize();
            return _default != null;
        }
    }

    /// <summary>Starts a game operation; the system ticks it every frame until it ends.</summary>
    public static void StartOperation(GameAsyncOperation operation)
    {
        Initialize();
        ArgumentNullException.ThrowIfNull(operation);
        OperationSystem.Start(operation);
    }

    /// <summary>Unloads, in every package, the assets no handle holds and the bundles nothing reads.</summary>
    public static UnloadUnusedAssetsOperation UnloadUnusedAssetsAsync()
    {
        Initialize();
        var op = new UnloadUnusedAssetsOperation(() => Packages.Values.ToArray());
        OperationSystem.Start(op);
        return op;
    }

    /// <summary>Shuts the system down: every package, load and operation.</summary>
    public static void Destroy()
    {
        Initialize();
        OperationSystem.Clear();
        foreach (var p in Packages.Values) p.DestroyPackage();
        Packages.Clear();
        _default = null;
    }
}
