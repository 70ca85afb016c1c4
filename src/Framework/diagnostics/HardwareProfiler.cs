/*
 * Rates the device in two separate ways. GetGrade classifies it from its system description and
 * caches the answer in statics, while GetScore adds two measured speeds, work units per
 * millisecond, from a CPU counting loop and repeated compute dispatches. The grade is only logged
 * by GetScore and does not enter the sum. GetScore ends by destroying the script's scene object;
 * the GPU buffers are held in fields and released in OnDestroy or when the GPU benchmark runs
 * again.
 */
using System.Diagnostics;
using Engine;
using Platform.Device;

namespace NativeApp;

/// <summary>
/// Grades the device 0 (low), 1 (middle) or 2 (high) once per device description (so once per process), and offers two short
/// benchmarks of about 4 ms each: a CPU busy loop and a compute-kernel loop.
/// </summary>
public sealed class HardwareProfiler : Script
{
    private const int ParticleCount = 10000;
    private const int ReadbackLength = 100;
    private const int ReadbackValues = 6;

    /// <summary>
    /// Divisor of the group count, so it must be positive.
    /// </summary>
    public int threadBlockSize = 128;
    public int blockPerGrid;
    [Transient] public ComputeShader? computeShader;
    [Transient] public ComputeBuffer? particleBuffer;
    [Transient] public ComputeBuffer? argsBuffer;
    public uint[] args = new uint[5];

    private static int? _lastGrade;

    // The description the cached grade was made from: a test's fixed source, once reset, grades again.
    private static ISystemInfoSource? _gradedSource;

    /// <summary>Measured milliseconds after which a benchmark stops (tests lift it to run every round).</summary>
    private const long TimeLimitMs = 4;

    /// <summary>
    /// Read at each check. ElapsedMilliseconds drops fractions and the loops test with "&gt;", so
    /// with the default of 4 a loop stops only once 5 ms have passed.
    /// </summary>
    private static long RoundLimitMs => FrameWork.FrameworkTestHooks.ProfilerRoundLimitMs ?? TimeLimitMs;

    public static int GetGrade()
    {
        // Compares the source by reference: changed values inside the same source object do not
        // cause a new grading.
        if (_lastGrade is int cached && ReferenceEquals(_gradedSource, SystemInfo.Source)) return cached;
        int grade;
        // Either shortage alone decides: 8 processors with 2499 of memory give 0 without
        // consulting DeviceGrade, whereas 3 processors with 2500 go on to the name-based grading.
        if (SystemInfo.processorCount <= 2 || SystemInfo.systemMemorySize <= 2499)
        {
            grade = 0;
        }
        else
        {
            string vendor = SystemInfo.graphicsDeviceVendor.Trim();
            string gpu = SystemInfo.graphicsDeviceName.Trim();
            string cpu = SystemInfo.processorType.Trim();
            Log.Info("cur\u00A0cpu:" + cpu);
            Log.Info("cur\u00A0gpuVendor:" + vendor);
            Log.Info("cur\u00A0gpu:" + gpu);
            grade = DeviceGrade.Grade(vendor, gpu, cpu);
        }
        _lastGrade = grade;
        _gradedSource = SystemInfo.Source;
        return grade;
    }

    public static int GetCpuScore()
    {
        var watch = Stopwatch.StartNew();
        int count = 0, step = 10000;
        while (count < 150000)
        {
            // Reads the clock only on every 10000th pass, so timing adds little to the measured
            // loop. The first check comes at count 9999, before that pass is counted.
            if (--step == 0)
            {
                if (watch.ElapsedMilliseconds > RoundLimitMs) break;
                step = 10000;
            }
            count++;
        }
        float cost = (float)watch.Elapsed.TotalMilliseconds;
        // Counts per millisecond, rounded up: 150000 in 0.5 ms gives 300000. The 0.001 floor
        // prevents division by zero.
        int final = (int)MathF.Ceiling(count / MathF.Max(cost, 0.001f));
        Log.Info(string.Format("CpuScore: cpu {0}, score {1}, memory {2}, gpuMemory {3}, costTime {4}, final score {5}",
            SystemInfo.processorType, count, SystemInfo.systemMemorySize, SystemInfo.graphicsMemorySize, cost, final));
        return final;
    }

    public int GetGpuScore()
    {
        var watch = Stopwatch.StartNew();
        computeShader = ComputeShader.Load("Profiler") ?? throw new InvalidOperationException("compute shader Profiler not found");
        // Rounds up so the last partial group is included: (10000 + 127) / 128 = 79 groups,
        // covering 10112 slots.
        blockPerGrid = (ParticleCount + threadBlockSize - 1) / threadBlockSize;

        particleBuffer?.Release();
        argsBuffer?.Release();
        // The stride of 24 must equal the size of Particle, two vectors of 12 bytes.
        particleBuffer = new ComputeBuffer(ParticleCount, 24);
        argsBuffer = new ComputeBuffer(1, args.Length * sizeof(uint));
        var particles = new Particle[ParticleCount];
        // The 100 by 100 grid must match ParticleCount; index i * 100 + j then fills 0 to 9999
        // exactly once.
        for (int i = 0; i < 100; i++)
        {
            for (int j = 0; j < 100; j++)
            {
                var p = new System.Numerics.Vector3(i / 99f * 10f, j / 99f * 10f, j / 99f * 10f);
                particles[i * 100 + j] = new Particle { pos = p, newPos = p };
            }
        }
        particleBuffer.SetData(particles);
        Log.Info(string.Format("Profiler Awake cost {0}", watch.Elapsed.TotalMilliseconds));
        watch.Stop();

        int kernel = computeShader.FindKernel("CSMain");
        var readback = new int[ReadbackLength];
        computeShader.SetFloat("_deltaTime", Time.DeltaTime);
        computeShader.SetFloat("_radius_r", 10f);
        computeShader.SetFloat("_radius_R", 15f);
        computeShader.SetFloat("_length_h", 20f);
        computeShader.SetBuffer(kernel, "_ParticleBuffer", particleBuffer);
        // One dispatch and readback before the watch restarts, so first-use cost stays out of the
        // score.
        computeShader.Dispatch(kernel, blockPerGrid, 1, 1);
        particleBuffer.GetData(readback, 0, 0, ReadbackValues);

        // Each round reads six values at its own position, so the rounds end where that no longer fits.
        int lastRound = ReadbackLength - ReadbackValues;
        int score = 0;
        watch.Restart();
        for (int r = 1; r <= lastRound; r++)
        {
            // The upper bound is exclusive, giving 1 to 358.
            computeShader.SetFloat("_randomDegree", Random.Shared.Next(1, 359));
            computeShader.SetBuffer(kernel, "_ParticleBuffer", particleBuffer);
            computeShader.Dispatch(kernel, blockPerGrid, 1, 1);
            particleBuffer.GetData(readback, r, 0, ReadbackValues);
            score += 70000;
            // Tested after the round, so at least one round counts. Three rounds in 5 ms score
            // 210000 / 5 = 42000.
            if (watch.ElapsedMilliseconds > RoundLimitMs) break;
        }
        float cost = (float)watch.Elapsed.TotalMilliseconds;
        int final = (int)MathF.Ceiling(score / MathF.Max(cost, 0.001f));
        Log.Info(string.Format("GPU {0} profiler score {1}, cost time {2}, totalScore {3}", SystemInfo.graphicsDeviceName, score, cost, final));
        return final;
    }

    public int GetScore()
    {
        Log.Info(string.Format("grade {0}", GetGrade()));
        int cpu = GetCpuScore();
        int gpu = GetGpuScore();
        Destroy(SceneObject);
        return cpu + gpu;
    }

    protected override void OnDestroy()
    {
        // Null when the GPU benchmark never ran.
        particleBuffer?.Release();
        particleBuffer = null;
        argsBuffer?.Release();
        argsBuffer = null;
    }
}
