namespace Platform.CrashReport;

/// <summary>The least severe log type the agent reports on its own (Off reports none).</summary>
public enum CrashReportLevel
{
    Off = 0,
    Exception = 1,
    Error = 2,
    Warning = 3,
    Log = 4,
}
