using Engine;

namespace FrameWork;

internal sealed partial class ResourceUpdate
{
    // Tests of the boot replace the whole update by a fixed outcome (set after their engine host
    // starts; every host start clears it): no version check, no download.
    internal static ResourceUpdateState? standInState;
    internal static bool standInNeedRestart;

    private async Task<ResourceUpdateState> StandInCheckUpdate(ResourceUpdateState state, CancellationToken token)
    {
        _patchWindows = SceneObject.FindFirstOfType<PatchWindow>();
        await EngineAsync.NextFrame();
        needRestart = standInNeedRestart;
        return token.IsCancellationRequested ? ResourceUpdateState.UpdateFail : state;
    }

    internal static void ResetStandIn()
    {
        standInState = null;
        standInNeedRestart = false;
    }
}
