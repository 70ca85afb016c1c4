using System.Diagnostics;

namespace Engine;

/// <summary>A monotonic source of seconds for the frame loop.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The real clock.</summary>
public sealed class WallClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that advances only when told to: each headless frame adds a fixed step.</summary>
public sealed class VirtualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}
