/*
 * Checks how a device description is turned into a grade from 0 to 2, and that the processor and
 * graphics benchmarks complete with a positive score. Grade replaces the system information with
 * fixed values and then asks the profiler, which caches its first answer. xUnit creates a new test
 * object for each case, so each has its own engine run and no grade carries over. The last test
 * pins the bounds checks of the compute buffer, on which the graphics benchmark test relies to
 * notice a bad read.
 */
using FrameWork;
using Platform;
using Engine;
using Framework.Tests.Foundation;
using NativeApp;
using Platform.Device;

namespace Framework.Tests.Diagnostics;

public sealed class HardwareProfilerTests : IDisposable
{
    private sealed record FixedInfo(int ProcessorCount, int SystemMemorySize, string GraphicsDeviceVendor, string GraphicsDeviceName, string ProcessorType)
        : ISystemInfoSource
    {
        public int GraphicsMemorySize => 1024;
    }

    // The fixed descriptions and limits a test sets go with its engine run.
    private readonly EngineRun _run = new();

    public void Dispose() => _run.Dispose();

    private static int Grade(int cpus, int memory, string vendor, string gpu, string cpu)
    {
        // The description has to be in place before GetGrade, because the first answer is cached
        // and later changes to the source would not be seen.
        PlatformTestHooks.SystemInfoSource = new FixedInfo(cpus, memory, vendor, gpu, cpu);
        return HardwareProfiler.GetGrade();
    }

    /// <summary>
    /// A visible name for the no-break space, which looks like a plain space in source. It matters
    /// to the match: Xclipse 920 grades 2 with it and 0 with an ordinary space.
    /// </summary>
    private const string Nbsp = "\u00A0";

    /// <summary>
    /// The first three rows pin the floor: 2 processors or 2499 of memory give 0, while 3 and 2500
    /// pass on to the graphics rules. On a Mali-G78 the processor name can decide: blank gives 2,
    /// kirin985 gives 1 and kirin970 gives 0. Adreno limits differ by series, so 540 grades 1 but
    /// 618 grades 0. Names cut short, such as Mali-G or A7, must give 0 without raising, and an
    /// unknown vendor gives 2.
    /// </summary>
    [Theory]
    [InlineData(2, 8000, "Qualcomm", "Adreno (TM) 740", "", 0)]
    [InlineData(8, 2499, "Qualcomm", "Adreno (TM) 740", "", 0)]
    [InlineData(3, 2500, "Qualcomm", "Adreno (TM) 740", "", 2)]
    [InlineData(8, 8000, "ARM", "Mali-G78", "kirin990", 2)]
    [InlineData(8, 8000, "ARM", "Mali-G78", "kirin985", 1)]
    [InlineData(8, 8000, "ARM", "Mali-G78", "kirin810", 1)]
    [InlineData(8, 8000, "ARM", "Mali-G78", "kirin970", 0)]
    [InlineData(8, 8000, "ARM", "Mali-G52", "Kirin990", 0)]
    [InlineData(8, 8000, "ARM", "Mali-G78", "", 2)]
    [InlineData(8, 8000, "ARM", "Mali-G710", "", 2)]
    [InlineData(8, 8000, "ARM", "Mali-G610", "", 2)]
    [InlineData(8, 8000, "ARM", "Mali-G68", "", 1)]
    [InlineData(8, 8000, "ARM", "Mali-G57", "", 1)]
    [InlineData(8, 8000, "ARM", "Mali-G52", "", 0)]
    [InlineData(8, 8000, "ARM", "Mali-G72", "Exynos 9810", 1)]
    [InlineData(8, 8000, "ARM", "Mali-G72", "other", 0)]
    [InlineData(8, 8000, "ARM", "Mali-G76", "exynos octa 9820", 1)]
    [InlineData(8, 8000, "ARM", "Mali-G76", "exynos octa 9825", 2)]
    [InlineData(8, 8000, "ARM", "Mali-G76", "snapdragon", 2)]
    [InlineData(8, 8000, "ARM", "Mali-G7", "", 0)]
    [InlineData(8, 8000, "ARM", "Mali-G", "", 0)]
    [InlineData(8, 8000, "ARM", "Xclipse" + Nbsp + "920", "", 2)]
    [InlineData(8, 8000, "ARM", "Xclipse 920", "", 0)]
    [InlineData(8, 8000, "Qualcomm", "Adreno (TM) 650", "", 2)]
    [InlineData(8, 8000, "Qualcomm", "Adreno (TM) 620", "", 1)]
    [InlineData(8, 8000, "Qualcomm", "Adreno (TM) 619", "", 1)]
    [InlineData(8, 8000, "Qualcomm", "Adreno (TM) 618", "", 0)]
    [InlineData(8, 8000, "Qualcomm", "Adreno (TM) 540", "", 1)]
    [InlineData(8, 8000, "Qualcomm", "Adreno (TM) 530", "", 0)]
    [InlineData(8, 8000, "Qualcomm", "Adreno (TM) 506", "", 0)]
    [InlineData(8, 8000, "Qualcomm", "A7", "", 0)]
    [InlineData(8, 8000, "Qualcomm", "", "", 0)]
    [InlineData(8, 8000, "Imagination", "IMG" + Nbsp + "BXM-8-256", "", 2)]
    [InlineData(8, 8000, "Imagination", "PowerVR" + Nbsp + "7XT GT7600", "", 1)]
    [InlineData(8, 8000, "Imagination", "GT PowerVR" + Nbsp + "7XT", "", 0)]
    [InlineData(8, 8000, "Apple", "Apple A12 GPU", "", 1)]
    [InlineData(8, 8000, "Apple", "Apple A13 GPU", "", 2)]
    [InlineData(8, 8000, "Apple", "Apple A10 GPU", "", 0)]
    [InlineData(8, 8000, "Other", "Radeon", "", 2)]
    [InlineData(8, 8000, " ARM ", "  Mali-G52 ", " kirin990 ", 2)]
    public void Grade_table(int cpus, int memory, string vendor, string gpu, string cpu, int expected) =>
        Assert.Equal(expected, Grade(cpus, memory, vendor, gpu, cpu));

    [Fact]
    public void Grade_is_cached_and_logs_the_device_once()
    {
        using var capture = new LogCapture();
        Assert.Equal(2, Grade(8, 8000, "Qualcomm", "Adreno (TM) 740", "sd8"));
        Assert.Equal(2, HardwareProfiler.GetGrade());
        // The exact list shows that the second call logged nothing. The labels contain a no-break
        // space, written here as an escape.
        Assert.Equal(new[] { "cur\u00A0cpu:sd8", "cur\u00A0gpuVendor:Qualcomm", "cur\u00A0gpu:Adreno (TM) 740" }, capture.TextsOf(LogType.Log));
    }

    [Fact]
    public void Benchmarks_score_and_every_gpu_round_reads_inside_its_buffer()
    {
        PlatformTestHooks.SystemInfoSource = new FixedInfo(8, 8000, "Other", "Test GPU", "Test CPU");
        Assert.True(HardwareProfiler.GetCpuScore() > 0);

        // Lifts the time limit so that a slow machine cannot skip later rounds, whose buffer reads
        // are the ones this test wants to exercise.
        FrameworkTestHooks.ProfilerRoundLimitMs = long.MaxValue; // run every round
        var profiler = new SceneObject("profiler").AddComponent<HardwareProfiler>();
        Assert.True(profiler.GetGpuScore() > 0);
        Assert.Equal(79, profiler.blockPerGrid);

        int total = profiler.GetScore();
        Assert.True(total > 0);
        // GetScore also ends the profiler's scene object, so the component is good for one total
        // only. The buffer is checked after one more frame has run.
        Assert.False(profiler.SceneObject.IsAlive);
        _run.Step();
        Assert.Null(profiler.particleBuffer);
    }

    [Fact]
    public void Compute_buffer_refuses_reads_outside_either_side()
    {
        // 2 elements of 8 bytes hold 16 bytes, or 4 ints, so the first read fits exactly. The
        // second overruns the target by starting at 1. The third has a target with room to spare,
        // so only the start within the buffer can be at fault.
        var buffer = new ComputeBuffer(2, 8);
        var target = new int[4];
        buffer.GetData(target, 0, 0, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.GetData(target, 1, 0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.GetData(new int[8], 0, 1, 4));
    }
}
