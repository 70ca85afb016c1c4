using System.Runtime.CompilerServices;
using Engine.Hosting;
using Patch.Config;

namespace FrameWork;

/// <summary>Every engine run starts the patch flow's process-wide state afresh.</summary>
internal static class PatchRunReset
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.Started += _ =>
    {
        PatchConfig.Reset();
        StreamingAssetsHelper.Reset();
        GameQueryServices.CompareFileCRC = false;
        FrameworkTestHooks.Reset();
    };
}
