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
}
