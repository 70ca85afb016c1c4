namespace DevServer;

/// <summary>
/// The last <see cref="Capacity"/> paths asked for, oldest first, and the body bytes sent per path. A ring,
/// so that any number of requests (the log is open to every caller) keeps the server's memory bounded.
/// </summary>
public sealed class RequestLog(int capacity = RequestLog.DefaultCapacity)
{
    public const int DefaultCapacity = 1000;

    private readonly Queue<string> _paths = new();
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public void Add(string path)
    {
        lock (_paths)
        {
            if (_paths.Count == Capacity) _paths.Dequeue();
            _paths.Enqueue(path);
        }
    }

    public void AddBytes(string path, long count)
    {
        lock (_paths) _bytes[path] = _bytes.GetValueOrDefault(path) + count;
    }

    public void Clear()
    {
        lock (_paths)
        {
            _paths.Clear();
            _bytes.Clear();
        }
    }

    public string[] Snapshot() { lock (_paths) return _paths.ToArray(); }

    /// <summary>"path TAB bytes" lines.</summary>
    public string BytesText() { lock (_paths) return string.Join('\n', _bytes.Select(kv => kv.Key + "\t" + kv.Value)); }
}
