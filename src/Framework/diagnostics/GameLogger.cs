using System.Globalization;
using Engine;

namespace FrameWork;

/// <summary>
/// The run's text log. Once started, every engine log line (from any thread) is copied into the
/// run log with its type and stack trace; the message log takes the game modules' own lines.
/// </summary>
public sealed class GameLogger : SingletonObject<GameLogger>
{
    /// <summary>The engine's log filter level; every type passes at the plain-message level.</summary>
    public static LogType LogType = LogType.Log;

    public static bool LogEnabled = true;

    // Applied to the engine log once, before the logger's first use; later changes of the two
    // statics have no effect, so a level set on the engine log afterwards (the command line's) holds.
    static GameLogger()
    {
        Log.Enabled = LogEnabled;
        Log.FilterLevel = LogType;
    }

    private LogFile? _logFile;
    private LogFile? _msgFile;

    internal LogFile? RunLog => _logFile;
    internal LogFile? MessageLog => _msgFile;

    /// <summary>Opens both files and subscribes to the engine log; a second call does nothing.</summary>
    public void Start()
    {
        if (_logFile != null || _msgFile != null) return;
        LogFile? msg = null;
        LogFile? local = null;
        try
        {
            msg = App.Platform == RuntimePlatform.WindowsPlayer ? new LogFile() : new LogFileMsg();
            local = new LogFileLocal();
            _msgFile = msg;
            _logFile = local;
            Log.MessageReceivedThreaded -= OnNativeMsgRecv;
            Log.MessageReceivedThreaded += OnNativeMsgRecv;
        }
        catch (Exception e)
        {
            // Close what was opened before the failure, then stay silent for the rest of the run.
            CloseQuietly(msg);
            CloseQuietly(local);
            _logFile = new LogFile();
            _msgFile = new LogFile();
            Log.Exception(e);
        }
    }

    public override void Destroy()
    {
        Log.MessageReceivedThreaded -= OnNativeMsgRecv;
        _logFile?.Close();
        _msgFile?.Close();
    }

    /// <summary>The engine's threaded log callback: one entry "type:message\n stack".</summary>
    public void OnNativeMsgRecv(string condition, string stackTrace, LogType type)
    {
        var file = _logFile;
        if (file == null) return;
        file.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}:{1}\n {2}", type, condition, stackTrace));
    }

    private static long NowMilliseconds => DateTime.Now.Ticks / 10000;

    public static void Trace(string s) => instance.WriteRun("[Trace " + NowMilliseconds.ToString(CultureInfo.InvariantCulture) + "]" + s);

    public static void Trace(string fmt, object? o) => instance.WriteRun(string.Format(fmt, o));

    public static void Trace(string fmt, object? a, object? b) => instance.WriteRun(string.Format(fmt, a, b));

    public static void Trace(string fmt, object? a, object? b, object? c) => instance.WriteRun(string.Format(fmt, a, b, c));

    public static void Trace(string fmt, params object?[] args)
    {
        string format = "[Trace " + NowMilliseconds.ToString(CultureInfo.InvariantCulture) + "]" + fmt;
        instance.WriteRun(string.Format(format, args));
    }

    public static void AssertIsTrue(bool condition, string message)
    {
        if (!condition) Log.Error("Assert.IsTrue failed! : " + message);
    }

    public static void AssertIsFalse(bool condition, string message)
    {
        if (condition) Log.Error("Assert.IsFalse failed! : " + message);
    }

    public void Output(string msg) => WriteRun(msg);

    public void Output(string fmt, object? arg) => WriteRun(string.Format(fmt, arg));

    public void Output(string fmt, params object?[] args) => WriteRun(string.Format(fmt, args));

    public void Debug(string fmt, params object?[] arg) => WriteRun(string.Format(fmt, arg));

    public void Debug(string fmt, object? arg) => WriteRun(string.Format(fmt, arg));

    public void Debug(object? arg) => WriteRun(arg?.ToString() ?? "null");

    public void MsgTrace(string msg) => WriteMsg(msg);

    public void MsgLog(string msg) => WriteMsg(msg);

    public void MsgLog(string fmt, object? arg) => WriteMsg(string.Format(fmt, arg));

    public void MsgLog(string fmt, params object?[] args) => WriteMsg(string.Format(fmt, args));

    private void WriteRun(string text) => _logFile?.WriteLine(text);

    private void WriteMsg(string text) => _msgFile?.WriteLine(text);

    private static void CloseQuietly(LogFile? file)
    {
        try { file?.Close(); }
        catch (Exception) { }
    }
}
