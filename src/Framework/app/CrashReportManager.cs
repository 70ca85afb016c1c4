using Platform.CrashReport;

namespace FrameWork;

/// <summary>Starts the crash-reporting agent during the boot.</summary>
public static class CrashReportManager
{
    /// <summary>Identifies this app to the crash-reporting agent.</summary>
    public const string AppId = "5e1f0c93a7";

    public static void StartCrashReport()
    {
        CrashReportAgent.ConfigDebugMode(false);
        CrashReportAgent.ConfigDefault(null, null, null, 0f);
        CrashReportAgent.ConfigAutoReportLogLevel(CrashReportLevel.Error);
        CrashReportAgent.ConfigAutoQuitApplication(false);
        CrashReportAgent.RegisterLogCallback(null);
        CrashReportAgent.InitWithAppId(AppId);
    }
}
