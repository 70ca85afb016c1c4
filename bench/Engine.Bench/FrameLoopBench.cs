using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Engine.Bench;

/// <summary>Per-frame cost of the headless loop with N objects carrying an update hook each.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private HeadlessHost? _host;

    [Params(1_000, 10_000)]
    public int Objects;

    public sealed class Spinner : Script
    {
        public float Angle;
        protected override void OnUpdate() => Angle += Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        _host = new HeadlessHost();
        for (int i = 0; i < Objects; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        _host.Step(2);
    }

    [Benchmark]
    public void StepOneFrame() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
