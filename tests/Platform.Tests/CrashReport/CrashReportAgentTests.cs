/*
 * Tests which log lines CrashReportAgent turns into report files, counting the files in its report
 * folder. The agent is static, so its settings and start affect the whole process, and each test
 * ends by stopping it.
 */
using Engine;
using Platform.CrashReport;

namespace Platform.Tests.CrashReport;

public sealed class CrashReportAgentTests : IDisposable
{
    // The reports go to the run's own data folder, which goes with it.
    private readonly EngineRun _run = new();

    /// <summary>
    /// The agent is stopped before the run, and with it the report folder, goes away.
    /// </summary>
    public void Dispose()
    {
        CrashReportAgent.Stop();
        _run.Dispose();
    }

    /// <summary>
    /// The folder may not exist until something is reported, which counts as no reports.
    /// </summary>
    private string[] Reports() => Directory.Exists(CrashReportAgent.ReportFolder) ? Directory.GetFiles(CrashReportAgent.ReportFolder) : Array.Empty<string>();

    /// <summary>
    /// Exception takes in only the thrown exception; Error adds the error and the failed assertion,
    /// making 3; Warning adds one more.
    /// </summary>
    [Theory]
    [InlineData(CrashReportLevel.Off, 0)]
    [InlineData(CrashReportLevel.Exception, 1)]
    [InlineData(CrashReportLevel.Error, 3)]
    [InlineData(CrashReportLevel.Warning, 4)]
    public void Log_lines_at_or_above_the_level_are_reported(CrashReportLevel level, int expected)
    {
        CrashReportAgent.ConfigAutoReportLogLevel(level);
        CrashReportAgent.InitWithAppId("0123456789");
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        Log.Assert(false, "assert");
        Log.Exception(new InvalidOperationException("thrown"));
        Assert.Equal(expected, Reports().Length);
    }

    [Fact]
    public void Nothing_is_written_before_the_start_and_the_callback_sees_every_line()
    {
        var seen = new List<string>();
        CrashReportAgent.RegisterLogCallback((c, s, t) => seen.Add(t + ":" + c));
        Log.Error("before start");
        Assert.Empty(Reports());
        CrashReportAgent.ConfigDefault("store", "9.9", "player-1", 0f);
        CrashReportAgent.InitWithAppId("0123456789");
        // The callback receives this line although it is too minor for a report.
        Log.Info("plain");
        Assert.Empty(Reports()); // below the default level
        Assert.Equal(new[] { "Log:plain" }, seen);

        // A caught exception is reported directly, and the returned path leads to its file.
        string? path = CrashReportAgent.ReportException(new InvalidOperationException("caught"));
        Assert.NotNull(path);
        string text = File.ReadAllText(path!);
        Assert.Contains("version: 9.9\n", text);
        Assert.Contains("channel: store\n", text);
        Assert.Contains("message: System.InvalidOperationException: caught\n", text);
    }
}
