using Engine;

namespace FrameWork;

/// <summary>Names and folders that the resource, patch and game-module code agree on.</summary>
public static class AssetDefine
{
    public const string DefaultAssetPackage = "DefaultPackage";
    public const string HotfixCodePath = "HotFix";
    public const string resPath = "/Android";
    public const string assetPath = "RawResources";
    public const string resourceFolder = "RawResources";
    public const int AtlasMaxSize = 4096;
    public const bool EnableResUpdate = true;
    public const string ResCheckupUrl = "http://127.0.0.1:8080/res/checkup";

    private static string _bundlePath = string.Empty;

    /// <summary>The file extension of asset bundles.</summary>
    public static string assetBundleExtention => ".ab";

    /// <summary>The persistent data path + "/Android"; computed (and logged) when first read.</summary>
    public static string bundlePath
    {
        get
        {
            if (string.IsNullOrEmpty(_bundlePath))
            {
                _bundlePath = App.PersistentDataPath + resPath;
                Log.Info(string.Format("data path is {0}", _bundlePath));
            }
            return _bundlePath;
        }
    }

    public static string streamingAssetsPath => App.StreamingAssetsPath;

    public static string resourcePath => App.DataPath + "/RawResources";

    internal static void ResetCache() => _bundlePath = string.Empty;
}
