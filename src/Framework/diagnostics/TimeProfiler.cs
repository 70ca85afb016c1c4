using System.Diagnostics;

namespace FrameWork;

/// <summary>A timing scope for the game modules; this build measures and logs nothing.</summary>
public struct TimeProfiler : IDisposable
{
    public string name;
    public Stopwatch? stopwatch;
    public bool profiler;
    public bool disposed;

    public TimeProfiler(string name, bool engineProfiler)
    {
        this.name = string.Empty;
        stopwatch = null;
        profiler = engineProfiler;
        disposed = true;
    }

    public readonly void Dispose() { }
}
