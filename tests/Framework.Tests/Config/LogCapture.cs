/*
 * Records engine log messages from construction until Dispose, so that a test can check which
 * errors were logged.
 */
using Engine;

namespace Framework.Tests.Config;

/// <summary>Collects the engine log lines raised while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Message)> _lines = new();

    public LogCapture() => Log.MessageReceivedThreaded += OnLine;

    public IReadOnlyList<string> Errors
    {
        // Lines may arrive on other threads, so the result is copied under the lock that OnLine
        // takes.
        get { lock (_lines) return _lines.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToList(); }
    }

    public void Dispose() => Log.MessageReceivedThreaded -= OnLine;

    private void OnLine(string condition, string stackTrace, LogType type)
    {
        lock (_lines) _lines.Add((type, condition));
    }
}
