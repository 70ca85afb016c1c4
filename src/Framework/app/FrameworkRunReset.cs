using System.Runtime.CompilerServices;
using Engine.Hosting;
using Platform.CrashReport;
using SDK;

namespace FrameWork;

/// <summary>Every engine run starts the framework's process-wide state afresh.</summary>
internal static class FrameworkRunReset
{
    // The engine raises Started before any framework type may be touched, so the hook must be in
    // place as soon as the assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.Started += _ => Reset();

    private static void Reset()
    {
        SingletonObject<GameLogger>.Dispose();
        SingletonObject<UIManager>.Dispose();
        SingletonObject<ZelkSdkManager>.Dispose();
        Timeline.TimelineStatics.Reset();
        SingletonBehaviour<GameManager>.ForgetInstance();
        SingletonBehaviour<TaskEngine>.ForgetInstance();
        SingletonBehaviour<ResourceManager>.ForgetInstance();
        GameManager.ResetStatics();
        TaskEngine.ResetIds();
        TimeManager.ResetAll();
        BattleTime.Reset();
        GameLaunchConfig.Forget();
        CrashReportAgent.Stop();
        AudioManagerEntry.Reset();
        LanguageManagerEntry.Reset();
        UI.AudioButton.playSoundClip = null;
        InteractiveItemParameter.instance = null;
    }
}
