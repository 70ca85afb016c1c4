using Engine;
using Platform.Assets;

namespace FrameWork;

internal sealed partial class ResourceUpdate
{
    // Tests of the boot replace the whole update by a fixed outcome (FrameworkTestHooks): no version
    // check, no download; the default package is made from the shipped bundles, or by the test.
    private async Task<ResourceUpdateState> StandInCheckUpdate(ResourceUpdateState state, CancellationToken token)
    {
        _patchWindows = SceneObject.FindFirstOfType<PatchWindow>();
        if (!AssetSystem.ContainsPackage(PackageName))
        {
            if (FrameworkTestHooks.CreatePackage is { } create) create();
            else await AssetSystem.CreatePackage(PackageName).InitializeAsync(new OfflinePlayModeParameters { DecryptionServices = new FsmInitializePackage.FileStreamDecryption() }).Task;
        }
        await EngineAsync.NextFrame();
        needRestart = FrameworkTestHooks.UpdateNeedsRestart;
        return token.IsCancellationRequested ? ResourceUpdateState.UpdateFail : state;
    }
}
