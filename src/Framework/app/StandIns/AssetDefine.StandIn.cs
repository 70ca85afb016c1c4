namespace FrameWork;

// Stand-in until the resource manager lands with the asset locations: the two names the boot and the
// game-module loader use. Delete this file when the real AssetDefine arrives.
public static class AssetDefine
{
    public const string DefaultAssetPackage = "DefaultPackage";
    public const string HotfixCodePath = "HotFix";
}
