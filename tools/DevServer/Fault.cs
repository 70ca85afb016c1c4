namespace DevServer;

/// <summary>What a request matching a fault gets instead of the normal answer.</summary>
public enum FaultKind
{
    /// <summary>The connection is dropped before any answer.</summary>
    Refuse,
    /// <summary>An error status (default 500).</summary>
    Status,
    /// <summary>No answer until the client gives up (or the stall time passes).</summary>
    Stall,
    /// <summary>Headers promise the full length; half the body comes, then the connection drops.</summary>
    Truncate,
    /// <summary>The right length with some bytes flipped.</summary>
    Corrupt,
    /// <summary>Version replies only: text that is not JSON.</summary>
    MalformedJson,
    /// <summary>Version replies only: notices that are not Base64.</summary>
    BadBase64,
    /// <summary>Version replies only: no resource servers.</summary>
    EmptyServers,
    /// <summary>A body without end (no length given), sent until the client hangs up.</summary>
    Endless,
    /// <summary>The whole file whatever range is asked for, as a server without range support answers.</summary>
    IgnoreRange,
    /// <summary>The normal answer after <see cref="Fault.DelayMs"/>, at most <see cref="Fault.BytesPerSecond"/> (0: unlimited).</summary>
    Slow,
}

/// <summary>A fault for the requests whose path starts with <see cref="PathPrefix"/>; <see cref="Count"/> below 0 means every time.</summary>
public sealed record Fault(string PathPrefix, FaultKind Kind, int Status = 500, int Count = -1, int StallMs = 30_000, long BytesPerSecond = 0, int DelayMs = 0)
{
    /// <summary>Why the fault cannot be served, or null: a path prefix from the root, a known kind and values in range.</summary>
    public string? Problem()
    {
        if (string.IsNullOrEmpty(PathPrefix) || PathPrefix[0] != '/') return "pathPrefix must start with '/'";
        if (!Enum.IsDefined(Kind)) return "unknown kind";
        if (Status is < 100 or > 599) return "status must lie in 100..599";
        if (Count == 0) return "count must be above 0, or below 0 for every time";
        if (StallMs is < 0 or > 600_000) return "stallMs must lie in 0..600000";
        if (DelayMs is < 0 or > 600_000) return "delayMs must lie in 0..600000";
        if (BytesPerSecond < 0) return "bytesPerSecond must not be negative";
        return null;
    }
}

/// <summary>The switchable faults, consulted for every request.</summary>
public sealed class FaultTable
{
    private readonly List<Fault> _faults = new();
    private readonly object _gate = new();

    public void Add(Fault fault)
    {
        lock (_gate) _faults.Add(fault);
    }

    public void Clear()
    {
        lock (_gate) _faults.Clear();
    }

    public IReadOnlyList<Fault> Snapshot()
    {
        lock (_gate) return _faults.ToArray();
    }

    /// <summary>The first fault for this path, used up by one when it is counted.</summary>
    public Fault? Take(string path)
    {
        lock (_gate)
        {
            for (int i = 0; i < _faults.Count; i++)
            {
                var f = _faults[i];
                if (!path.StartsWith(f.PathPrefix, StringComparison.Ordinal)) continue;
                if (f.Count > 0)
                {
                    if (f.Count == 1) _faults.RemoveAt(i);
                    else _faults[i] = f with { Count = f.Count - 1 };
                }
                return f;
            }
            return null;
        }
    }
}
