using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace Platform.Assets;

/// <summary>Every engine run starts the remote side's process-wide callbacks afresh.</summary>
internal static class RemoteRunReset
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.Started += _ =>
    {
        ResourceDownloaderOperation.ResetGlobalCallbacks();
        AssetSystemLog.Sink = null;
    };
}
