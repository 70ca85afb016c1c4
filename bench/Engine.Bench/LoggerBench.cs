/*
 * Measures how long four threads take to push their lines through Log.Info while the game logger
 * is running. Setup gives every iteration a new data folder before starting the logger, and
 * Cleanup disposes the logger before deleting that folder.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using FrameWork;

namespace Engine.Bench;

/// <summary>The game logger copying 100,000 engine log lines, written from 4 threads at once, into its run log.</summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
public class LoggerBench
{
    private const int Threads = 4;
    private const int LinesPerThread = 25_000;

    private string _folder = string.Empty;
    private bool _console;

    [IterationSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "logger-bench-" + Guid.NewGuid().ToString("N"));
        App.UseDataFolder(_folder);
        // The console switch is shared static state, so its old value is kept for Cleanup to
        // restore.
        _console = Log.ConsoleOutput;
        Log.ConsoleOutput = false;
        GameLogger.instance.Start();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        SingletonObject<GameLogger>.Dispose();
        Log.ConsoleOutput = _console;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Results are per line: 4 × 25,000 = 100,000 operations per call.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Threads * LinesPerThread)]
    public void Write100kLinesFrom4Threads()
    {
        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // The lambda needs its own copy, since all closures would share the loop's t as it
            // changes.
            int id = t;
            workers[t] = new Thread(() =>
            {
                for (int i = 0; i < LinesPerThread; i++) Log.Info("bench line " + id + " " + i);
            });
            workers[t].Start();
        }
        foreach (var w in workers) w.Join();
    }
}
