using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace FrameWork;

/// <summary>Each engine run starts the resource statics afresh.</summary>
internal static class ResourceRunReset
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.Started += _ =>
    {
        ResourceManager.ResetStatics();
        AssetDefine.ResetCache();
    };
}
