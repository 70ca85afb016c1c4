using System.Diagnostics;

namespace Engine;

public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>
/// The engine log. Every line that the switch and the level filter let through is raised to
/// <see cref="MessageReceivedThreaded"/> on the calling thread and optionally echoed to the console.
/// </summary>
public static class Log
{
    public delegate void ThreadedHandler(string condition, string stackTrace, LogType type);

    /// <summary>Raised on the thread that logged, for every line.</summary>
    public static event ThreadedHandler? MessageReceivedThreaded;

    /// <summary>Echo lines to standard error.</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>Off: no line is echoed or raised at all.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>
    /// The least severe type that passes: at <see cref="LogType.Log"/> everything does, at
    /// <see cref="LogType.Warning"/> warnings and worse, at <see cref="LogType.Error"/> or
    /// <see cref="LogType.Assert"/> errors, asserts and exceptions, at <see cref="LogType.Exception"/>
    /// exceptions only.
    /// </summary>
    public static LogType FilterLevel { get; set; } = LogType.Log;

    /// <summary>Whether a line of this type passes the switch and the level filter.</summary>
    public static bool IsAllowed(LogType type) => Enabled && Severity(type) >= Severity(FilterLevel);

    /// <summary>Reads a level by its type name, in any letter case ("warning", "Error", ...).</summary>
    public static bool TryParseLevel(string? text, out LogType level)
    {
        level = LogType.Log;
        if (string.IsNullOrWhiteSpace(text) || text.Trim().All(char.IsDigit)) return false;
        if (!Enum.TryParse(text.Trim(), ignoreCase: true, out LogType parsed) || !Enum.IsDefined(parsed)) return false;
        level = parsed;
        return true;
    }

    private static int Severity(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        LogType.Error or LogType.Assert => 2,
        _ => 3,
    };

    /// <summary>Which log types carry a captured stack trace (capturing is costly).</summary>
    public static bool StackTraceForInfo { get; set; }

    public static void Info(object? message) => Emit(LogType.Log, message?.ToString() ?? "Null", StackTraceForInfo);
    public static void Warning(object? message) => Emit(LogType.Warning, message?.ToString() ?? "Null", StackTraceForInfo);
    public static void Error(object? message) => Emit(LogType.Error, message?.ToString() ?? "Null", true);

    public static void Exception(Exception exception)
    {
        if (!IsAllowed(LogType.Exception)) return;
        string text = exception.GetType().FullName + ": " + exception.Message;
        Raise(LogType.Exception, text, exception.StackTrace ?? string.Empty);
    }

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Emit(LogType.Assert, message?.ToString() ?? "Assertion failed", true);
    }

    private static void Emit(LogType type, string message, bool withStack)
    {
        // Filtered lines cost nothing: no stack trace is captured for them.
        if (!IsAllowed(type)) return;
        string stack = withStack ? new StackTrace(2, true).ToString() : string.Empty;
        Raise(type, message, stack);
    }

    private static void Raise(LogType type, string message, string stack)
    {
        if (ConsoleOutput)
        {
            try { Console.Error.WriteLine($"[{type}] {message}"); } catch (IOException) { }
        }
        var handlers = MessageReceivedThreaded;
        if (handlers == null) return;
        foreach (ThreadedHandler h in handlers.GetInvocationList())
        {
            try { h(message, stack, type); }
            catch (Exception e)
            {
                // A failing listener must not break logging or recurse into itself.
                try { Console.Error.WriteLine("log listener failed: " + e.Message); } catch (IOException) { }
            }
        }
    }
}
