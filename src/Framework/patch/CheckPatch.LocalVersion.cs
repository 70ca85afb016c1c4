using Engine;
using Patch.Config;
using Platform.Assets;

namespace FrameWork;

internal sealed partial class CheckPatch
{
    /// <summary>Initialises the package to read its local version, then lets go of it again; empty when there is none.</summary>
    private async Task<string> ReadLocalResVersion(AssetPlayMode playMode)
    {
        var routine = PatchRoutines.Start(FsmInitializePackage.InitPackage(playMode, AssetDefine.DefaultAssetPackage, PatchConfig.buildPipeline, null));
        // Routines step after the update point: a look at the late point sees the end in the frame it comes.
        while (routine.IsRunning) await EngineAsync.NextFrame(token, FramePoint.LateUpdate);
        var package = AssetSystem.TryGetPackage(AssetDefine.DefaultAssetPackage);
        string version = package?.GetPackageVersion() ?? string.Empty;
        AssetSystem.DestroyPackage(AssetDefine.DefaultAssetPackage);
        return version;
    }
}
