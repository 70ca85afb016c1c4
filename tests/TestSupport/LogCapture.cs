/*
 * Subscribes to the engine's threaded log event on construction and unsubscribes on dispose; in
 * between, each line is added under a lock, and the queries filter a copy of the list.
 */
using Engine;

namespace TestSupport;

/// <summary>Collects engine log lines raised while it lives (from any thread).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Text)> _lines = new();

    public LogCapture() => Log.MessageReceivedThreaded += OnLine;

    public IReadOnlyList<(LogType Type, string Text)> Lines
    {
        // Copying under the lock lets callers enumerate while other threads still log; a returned
        // list does not grow afterwards.
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>The texts of the errors and exceptions.</summary>
    public IReadOnlyList<string> Errors => Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text).ToList();

    public bool Contains(LogType type, string text) => Lines.Any(l => l.Type == type && l.Text == text);

    public IEnumerable<string> TextsOf(LogType type) => Lines.Where(l => l.Type == type).Select(l => l.Text);

    private void OnLine(string condition, string stackTrace, LogType type)
    {
        lock (_lines) _lines.Add((type, condition));
    }

    public void Dispose() => Log.MessageReceivedThreaded -= OnLine;
}
