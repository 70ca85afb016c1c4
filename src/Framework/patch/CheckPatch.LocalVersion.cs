namespace FrameWork;

internal sealed partial class CheckPatch
{
    /// <summary>The version of the locally held package; empty when there is none.</summary>
    private Task<string> ReadLocalResVersion(AssetPlayMode playMode) => Task.FromResult(string.Empty);
}
