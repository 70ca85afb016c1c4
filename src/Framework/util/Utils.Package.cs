using Engine;

namespace FrameWork;

public static partial class Utils
{
    /// <summary>The Android package name of the running app; empty where there is no Android activity.</summary>
    public static string GetPackageName()
    {
        try
        {
            return PackageNameReader() ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return string.Empty;
        }
    }

    /// <summary>Reads the name through the Android bridge; throws when there is no activity.</summary>
    internal static Func<string?> PackageNameReader { get; set; } =
        () => throw new PlatformNotSupportedException("no Android activity: the package name is unknown");
}
