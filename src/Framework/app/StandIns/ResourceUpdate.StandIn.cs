using Engine;

namespace FrameWork;

// Stand-in until the resource update lands: the relaunch, and an update that reports `standInState`
// (no version check, no download) on the patch window found in the scene.
// Delete this file when the real ResourceUpdate arrives.
internal sealed class ResourceUpdate
{
    internal static ResourceUpdateState standInState = ResourceUpdateState.NoUpdate;
    internal static bool standInNeedRestart;

    private PatchWindow? _patchWindows;

    public bool needRestart { get; private set; }

    public PatchWindow? patchWindow => _patchWindows;

    public async Task<ResourceUpdateState> CheckUpdate(CancellationToken token)
    {
        _patchWindows = SceneObject.FindFirstOfType<PatchWindow>();
        await InitPackageFromShippedBundles();
        await EngineAsync.NextFrame();
        needRestart = standInNeedRestart;
        return token.IsCancellationRequested ? ResourceUpdateState.UpdateFail : standInState;
    }

    public void Destroy()
    {
        if (_patchWindows.Alive()) EngineObject.Destroy(_patchWindows!.SceneObject);
        _patchWindows = null;
    }

    public static void Restart() => App.Relaunch();

    /// <summary>Makes the package in place of the shipped bundles (a test's code-made assets).</summary>
    internal static Action? standInCreatePackage;

    // The package the patch flow creates and initialises, read from the bundles shipped with the client.
    private static async Task InitPackageFromShippedBundles()
    {
        if (Platform.Assets.AssetSystem.ContainsPackage(AssetDefine.DefaultAssetPackage)) return;
        if (standInCreatePackage != null)
        {
            standInCreatePackage();
            return;
        }
        var package = Platform.Assets.AssetSystem.CreatePackage(AssetDefine.DefaultAssetPackage);
        await package.InitializeAsync(new Platform.Assets.OfflinePlayModeParameters { DecryptionServices = new StoredBundles() }).Task;
    }

    private sealed class StoredBundles : Platform.Assets.IDecryptionServices
    {
        public Platform.Assets.AssetBundle LoadAssetBundle(Platform.Assets.DecryptFileInfo info, out Stream managedStream)
        {
            managedStream = new BundleStream(info.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Platform.Assets.AssetBundle.LoadFromStream(info.BundleName, managedStream, info.FileLoadCRC, 1024);
        }

        public Platform.Assets.AssetBundleCreateRequest LoadAssetBundleAsync(Platform.Assets.DecryptFileInfo info, out Stream managedStream)
        {
            managedStream = new BundleStream(info.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Platform.Assets.AssetBundleCreateRequest.FromStream(info.BundleName, managedStream, info.FileLoadCRC, 1024);
        }
    }
}
