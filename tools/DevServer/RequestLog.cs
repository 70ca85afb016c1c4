namespace DevServer;

/// <summary>The paths asked for, in order, and the body bytes sent per path.</summary>
public sealed class RequestLog
{
    private readonly List<string> _paths = new();
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);

    public void Add(string path) { lock (_paths) _paths.Add(path); }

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
