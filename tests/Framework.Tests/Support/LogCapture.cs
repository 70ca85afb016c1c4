/*
 * Subscribes to the engine's log event on construction and unsubscribes on Dispose, storing lines
 * under a lock, so a test holds it in a using block and queries what was logged meanwhile.
 */
using Engine;

namespace Framework.Tests.Support;

/// <summary>Collects engine log lines raised while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Text)> _lines = new();

    public LogCapture() => Log.MessageReceivedThreaded += OnLine;

    public IReadOnlyList<(LogType Type, string Text)> Lines
    {
        // Hands out a copy, so a caller can enumerate it while other threads keep logging.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool Contains(LogType type, string text) => Lines.Any(l => l.Type == type && l.Text == text);

    public IEnumerable<string> TextsOf(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Text);

    private void OnLine(string condition, string stackTrace, LogType type)
    {
        lock (_lines) _lines.Add((type, condition));
    }

    public void Dispose() => Log.MessageReceivedThreaded -= OnLine;
}
