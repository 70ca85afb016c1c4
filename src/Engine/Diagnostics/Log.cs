using System.Diagnostics;

namespace Engine;

public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>
/// The engine log. Every line is raised to <see cref="MessageReceivedThreaded"/> on the calling thread
/// and optionally echoed to the console.
/// </summary>
public static class Log
{
    public delegate void ThreadedHandler(string condition, string stackTrace, LogType type);

    /// <summary>Raised on the thread that logged, for every line.</summary>
    public static event ThreadedHandler? MessageReceivedThreaded;

    /// <summary>Echo lines to standard error.</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>Which log types carry a captured stack trace (capturing is costly).</summary>
    public static bool StackTraceForInfo { get; set; }

    public static void Info(object? message) => Emit(LogType.Log, message?.ToString() ?? "Null", StackTraceForInfo);
    public static void Warning(object? message) => Emit(LogType.Warning, message?.ToString() ?? "Null", StackTraceForInfo);
    public static void Error(object? message) => Emit(LogType.Error, message?.ToString() ?? "Null", true);

    public static void Exception(Exception exception)
    {
        string text = exception.GetType().FullName + ": " + exception.Message;
        Raise(LogType.Exception, text, exception.StackTrace ?? string.Empty);
    }

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Emit(LogType.Assert, message?.ToString() ?? "Assertion failed", true);
    }

    private static void Emit(LogType type, string message, bool withStack)
    {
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
