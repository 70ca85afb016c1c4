using System.Globalization;
using System.Text;
using Engine;

namespace Platform.CrashReport;

/// <summary>
/// A local crash-reporting agent: once started with an application id it writes one report file
/// per unhandled exception and per engine log line at or above its level into "CrashReports"
/// under the persistent data folder. Nothing leaves the device.
/// </summary>
public static class CrashReportAgent
{
    public const string FolderName = "CrashReports";

    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    private static readonly object Gate = new();
    private static bool _debugMode;
    private static string _channel = "default";
    private static string _version = "unknown";
    private static string _user = string.Empty;
    private static float _startDelay;
    private static CrashReportLevel _level = CrashReportLevel.Exception;
    private static bool _autoQuit;
    private static LogCallback? _logCallback;
    private static string? _appId;
    private static DateTime _startedAt;
    private static int _sequence;
    [ThreadStatic] private static bool _writing;

    public static bool IsStarted => _appId != null;
    public static string? AppId => _appId;
    public static CrashReportLevel AutoReportLevel => _level;
    public static bool AutoQuit => _autoQuit;
    public static bool DebugMode => _debugMode;

    /// <summary>The folder the reports go to (under the current persistent data folder).</summary>
    /// <summary>Raised with the path of each report once it is written (on the thread that wrote it).</summary>
    public static event Action<string>? ReportWritten;

    public static string ReportFolder => Path.Combine(App.PersistentDataPath, FolderName);

    /// <summary>When on, the agent tells on the console what it does.</summary>
    public static void ConfigDebugMode(bool enable) => _debugMode = enable;

    /// <summary>Channel, version and user written into every report; null keeps the agent's default. Log lines are reported only after the start delay (seconds).</summary>
    public static void ConfigDefault(string? channel, string? version, string? user, float delay)
    {
        lock (Gate)
        {
            _channel = channel ?? "default";
            _version = version ?? App.Version;
            _user = user ?? string.Empty;
            _startDelay = Math.Max(0f, delay);
        }
    }

    public static void ConfigAutoReportLogLevel(CrashReportLevel level) => _level = level;

    /// <summary>Whether the application quits after reporting an unhandled exception.</summary>
    public static void ConfigAutoQuitApplication(bool autoQuit) => _autoQuit = autoQuit;

    /// <summary>A listener that receives every log line the agent sees; null removes it.</summary>
    public static void RegisterLogCallback(LogCallback? callback) => _logCallback = callback;

    /// <summary>Starts the agent; a second start keeps the first id.</summary>
    public static void InitWithAppId(string appId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appId);
        lock (Gate)
        {
            if (_appId != null) return;
            _appId = appId;
            _startedAt = DateTime.UtcNow;
            Log.MessageReceivedThreaded += OnLog;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        }
        Debug("started with app id " + appId);
    }

    /// <summary>Stops reporting and restores the defaults.</summary>
    public static void Stop()
    {
        lock (Gate)
        {
            Log.MessageReceivedThreaded -= OnLog;
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            _appId = null;
            _debugMode = false;
            _channel = "default";
            _version = "unknown";
            _user = string.Empty;
            _startDelay = 0f;
            _level = CrashReportLevel.Exception;
            _autoQuit = false;
            _logCallback = null;
        }
    }

    /// <summary>Writes a report for an exception the caller caught itself.</summary>
    public static string? ReportException(Exception exception) =>
        Write("Exception", exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    private static void OnLog(string condition, string stackTrace, LogType type)
    {
        if (_writing) return;
        _logCallback?.Invoke(condition, stackTrace, type);
        if (Severity(type) > (int)_level) return;
        if ((DateTime.UtcNow - _startedAt).TotalSeconds < _startDelay) return;
        Write(type.ToString(), condition, stackTrace);
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) ReportException(ex);
        else Write("Exception", e.ExceptionObject?.ToString() ?? "unknown", string.Empty);
        if (_autoQuit) App.Quit();
    }

    private static int Severity(LogType type) => type switch
    {
        LogType.Exception => 1,
        LogType.Error or LogType.Assert => 2,
        LogType.Warning => 3,
        _ => 4,
    };

    private static string? Write(string kind, string message, string stackTrace)
    {
        if (_appId == null || _writing) return null;
        _writing = true;
        string? written = null;
        try
        {
            lock (Gate)
            {
                string folder = ReportFolder;
                Directory.CreateDirectory(folder);
                var now = DateTime.UtcNow;
                string name = string.Format(CultureInfo.InvariantCulture, "crash-{0:yyyyMMdd-HHmmss-fff}-{1:0000}.txt", now, ++_sequence);
                var text = new StringBuilder()
                    .Append("app: ").Append(_appId).Append('\n')
                    .Append("version: ").Append(_version).Append('\n')
                    .Append("channel: ").Append(_channel).Append('\n')
                    .Append("user: ").Append(_user).Append('\n')
                    .Append("platform: ").Append(App.Platform).Append('\n')
                    .Append("time: ").Append(now.ToString("O", CultureInfo.InvariantCulture)).Append('\n')
                    .Append("type: ").Append(kind).Append('\n')
                    .Append("message: ").Append(message).Append('\n')
                    .Append("stack:\n").Append(stackTrace).Append('\n');
                string path = Path.Combine(folder, name);
                File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
                Debug("report written " + path);
                written = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug("report not written: " + e.Message);
            return null;
        }
        finally
        {
            _writing = false;
        }
        if (written != null) ReportWritten?.Invoke(written);
        return written;
    }

    private static void Debug(string text)
    {
        if (!_debugMode) return;
        try { Console.Error.WriteLine("[crash-report] " + text); } catch (IOException) { }
    }
}
