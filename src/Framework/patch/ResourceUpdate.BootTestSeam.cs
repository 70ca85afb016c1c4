using Engine;
using Platform.Assets;

namespace FrameWork;

internal sealed partial class ResourceUpdate
{
    // Tests of the boot replace the whole update by a fixed outcome (set after their engine host
    // starts; every host start clears it): no version check, no download; the default package is
    // made from the shipped bundles, or by the test.
    internal static ResourceUpdateState? standInState;
    internal static bool standInNeedRestart;
    internal static Action? standInCreatePackage;

    private async Task<ResourceUpdateState> StandInCheckUpdate(ResourceUpdateState state, CancellationToken token)
    {
        _patchWindows = SceneObject.FindFirstOfType<PatchWindow>();
        if (!AssetSystem.ContainsPackage(PackageName))
        {
            if (standInCreatePackage != null) standInCreatePackage();
            else await AssetSystem.CreatePackage(PackageName).InitializeAsync(new OfflinePlayModeParameters { DecryptionServices = new FsmInitializePackage.FileStreamDecryption() }).Task;
        }
        await EngineAsync.NextFrame();
        needRestart = standInNeedRestart;
        return token.IsCancellationRequested ? ResourceUpdateState.UpdateFail : state;
    }

    internal static void ResetStandIn()
    {
        standInState = null;
        standInNeedRestart = false;
        standInCreatePackage = null;
    }
}
