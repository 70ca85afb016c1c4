using FrameWork;
using Platform.Assets;

namespace Packer.Bundles;

/// <summary>
/// Game code ships one file per bundle, "{package}_hotfix_{file}.rawfile" (e.g.
/// "defaultpackage_hotfix_game.dll.bytes.rawfile"), so the client's update can tell a code download by
/// its name and ask for the relaunch; a folder bundle would hide the code among the other files.
/// </summary>
public static class CodeFileBundles
{
    /// <summary>The file extension of a bundle that holds one file of the code folder.</summary>
    public const string Extension = ".rawfile";

    /// <summary>The asset with a bundle of its own when it lies directly in the code folder.</summary>
    public static CollectedAsset Separate(CollectedAsset asset, string packageName, string assetRoot)
    {
        string codeFolder = assetRoot + "/" + AssetDefine.HotfixCodePath + "/";
        if (!asset.AssetPath.StartsWith(codeFolder, StringComparison.Ordinal)) return asset;
        string fileName = asset.AssetPath[codeFolder.Length..];
        if (fileName.Contains('/')) return asset;
        return asset with { BundleName = ContentCollector.BundleNameOf(packageName, AssetDefine.HotfixCodePath + "/" + fileName) };
    }

    public static bool IsCodeBundle(string bundleName, string packageName) =>
        bundleName.StartsWith(ContentCollector.BundleNameOf(packageName, AssetDefine.HotfixCodePath) + "_", StringComparison.Ordinal);

    /// <summary>The stored file name of a bundle.</summary>
    public static string FileNameOf(string bundleName, string packageName) =>
        bundleName + (IsCodeBundle(bundleName, packageName) ? Extension : AssetDefine.assetBundleExtention);
}
