using System.Runtime.CompilerServices;
using Engine.Hosting;
using Platform.Device;

namespace Platform;

/// <summary>
/// The platform layer's test seams, in one place: production code reads them, only tests set them,
/// and every engine run clears them (set them after the host is created). Null means the real behaviour.
/// </summary>
internal static class PlatformTestHooks
{
    /// <summary>A fixed device description instead of the host's.</summary>
    internal static ISystemInfoSource? SystemInfoSource;

    /// <summary>The root of the package download cache instead of the one under the data folder.</summary>
    internal static string? PackageCacheRoot;

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.Started += _ => Reset();

    internal static void Reset()
    {
        SystemInfoSource = null;
        PackageCacheRoot = null;
    }
}
