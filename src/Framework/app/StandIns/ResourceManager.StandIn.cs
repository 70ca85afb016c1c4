using Engine;

namespace FrameWork
{
    // Stand-in until the resource manager lands: a component singleton on the root's object with Init,
    // plus the loads the window framework makes (served from the built-in resources by "folder/name",
    // one frame later, with a reference count per path). Delete this file when the real ResourceManager arrives.
    public sealed class ResourceManager : SingletonBehaviour<ResourceManager>
    {
        /// <summary>Where loads are served from (folder, name, type); the built-in resources when unset.</summary>
        internal static Func<string, string, Type, Asset?>? Source;

        internal static readonly Dictionary<string, int> References = new();

        /// <summary>Assets by full asset path, served before <see cref="Source"/> (the game-code files of a test).</summary>
        internal static readonly Dictionary<string, Asset> standInAssets = new(StringComparer.Ordinal);
        internal static bool standInInit = true;
        internal static int standInUnusedReleases;

        protected override void OnAwake() { }

        public Task<bool> Init() => Task.FromResult(standInInit);

        public static void UnloadUnusedResources() => standInUnusedReleases++;

        public static string GetAssetPath(string abName, string assetName) =>
            "Assets/RawResources/" + abName.Replace('\\', '/') + "/" + assetName;

        public static Task<T?> LoadAsset<T>(IManagedResourceUser user, string abName, string assetName) where T : Asset =>
            LoadAsset<T>(user, abName, assetName, CancellationToken.None);

        public static async Task<T?> LoadAsset<T>(IManagedResourceUser user, string abName, string assetName, CancellationToken cancellationToken) where T : Asset
        {
            string path = GetAssetPath(abName, assetName);
            if (user.OnLoadRes(path)) References[path] = References.GetValueOrDefault(path) + 1;
            try
            {
                await EngineAsync.NextFrame(cancellationToken);
            }
            catch (OperationCanceledException)
            {
                return null;
            }
            return Find(abName, assetName, typeof(T)) as T;
        }

        public static void LoadAsset<T>(IManagedResourceUser user, string abName, string assetName, Action<T?> func, Action<T[]>? funcExt = null) where T : Asset =>
            Deliver(LoadAsset<T>(user, abName, assetName), func).Forget();

        private static async Task Deliver<T>(Task<T?> load, Action<T?> func) => func(await load);

        public static T? LoadAssetSync<T>(IManagedResourceUser user, string abName, string assetName) where T : Asset
        {
            string path = GetAssetPath(abName, assetName);
            if (user.OnLoadRes(path)) References[path] = References.GetValueOrDefault(path) + 1;
            return Find(abName, assetName, typeof(T)) as T;
        }

        public static void UnloadAsset(List<string> managedResList)
        {
            foreach (var path in managedResList)
                if (References.TryGetValue(path, out int n)) References[path] = n - 1;
            managedResList.Clear();
        }

        private static Asset? Find(string abName, string assetName, Type type) =>
            standInAssets.TryGetValue(GetAssetPath(abName, assetName), out var asset) ? (type.IsInstanceOfType(asset) ? asset : null)
            : Source != null ? Source(abName, assetName, type) : BuiltinResources.Load(abName.Replace('\\', '/') + "/" + assetName, type);
    }
}

/// <summary>A holder of assets: keeps the paths it loaded, each once; giving them back releases them.</summary>
public interface IManagedResourceUser
{
    bool OnLoadRes(string assetHash)
    {
        if (string.IsNullOrEmpty(assetHash))
        {
            Log.Error("asset hash  empty " + assetHash);
            return false;
        }
        if (resList.Contains(assetHash)) return false;
        resList.Add(assetHash);
        return true;
    }

    List<string> resList { get; }

    void UnloadAssets() => FrameWork.ResourceManager.UnloadAsset(resList);
}
