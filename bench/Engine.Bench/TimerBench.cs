using BenchmarkDotNet.Attributes;
using FrameWork;

namespace Engine.Bench;

/// <summary>One <see cref="TimeManager.Update"/> over 10,000 active timers: none due, or all due repeaters.</summary>
[MemoryDiagnoser]
public class TimerBench
{
    private const int Timers = 10_000;

    [Params(false, true)]
    public bool AllDue;

    private int _fired;

    [GlobalSetup]
    public void Setup()
    {
        TimeManager.Dispose();
        for (int i = 0; i < Timers; i++)
        {
            if (AllDue) TimeManager.StartTimer(0f, () => _fired++, 1e-9f);
            else TimeManager.StartTimer(1e9f, () => _fired++, 0f);
        }
        TimeManager.Update(); // the queue joins the active list
    }

    [GlobalCleanup]
    public void Cleanup() => TimeManager.Dispose();

    [Benchmark]
    public void Update() => TimeManager.Update();
}
