using System.Security.Cryptography;
using Engine;
using Platform.Assets;

namespace FrameWork;

/// <summary>
/// The SHA-256 of every game-code file as the package's manifest lists it (the manifest in use was
/// verified against its signature before the package took it). A code file whose bytes do not match,
/// or that has no listed hash at all, is never handed to the code runtime.
/// </summary>
public static class HotfixCodeTrust
{
    /// <summary>The hash the default package's manifest lists for a file of "HotFix".</summary>
    private static string? FromPackageManifest(string fileName) =>
        AssetSystem.TryGetPackage(AssetDefine.DefaultAssetPackage)
            ?.GetAssetInfo(ResourceManager.GetAssetPath(AssetDefine.HotfixCodePath, fileName))?.FileHash;

    /// <summary>True when the bytes match the trusted hash of the file; logs why not otherwise.</summary>
    public static bool Check(string fileName, byte[] bytes)
    {
        string? expected = (FrameworkTestHooks.TrustedCodeHashes ?? FromPackageManifest)(fileName);
        if (string.IsNullOrEmpty(expected))
        {
            Log.Error("code file " + fileName + " is not listed in the signed manifest");
            return false;
        }
        string actual = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (!string.Equals(actual, expected.Trim(), StringComparison.OrdinalIgnoreCase))
        {
            Log.Error("code file " + fileName + " does not match the signed manifest");
            return false;
        }
        return true;
    }
}
