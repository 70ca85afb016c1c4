/*
 * Checks that HostSystemInfo takes graphics details from the device of the running host and
 * processor and memory details from the machine. Small host and device classes supply made-up
 * graphics contexts for this. A separate test runs the profiler's compute program over a particle
 * buffer.
 */
using Engine;
using Engine.Hosting;
using Platform.Device;

namespace Platform.Tests.Device;

public class DeviceInfoTests
{
    [Fact]
    public void Without_a_window_the_graphics_device_is_unknown()
    {
        var info = new HostSystemInfo();
        Assert.Equal(SystemInfo.Unknown, info.GraphicsDeviceVendor);
        Assert.Equal(SystemInfo.Unknown, info.GraphicsDeviceName);
        Assert.Equal(0, info.GraphicsMemorySize);
        Assert.Equal(Environment.ProcessorCount, info.ProcessorCount);
        Assert.True(info.SystemMemorySize > 0);
        Assert.False(string.IsNullOrWhiteSpace(info.ProcessorType));
    }

    [Fact]
    public void The_graphics_names_are_those_the_running_hosts_device_reports()
    {
        // Created before any host exists, so the answers below must be looked up on access, not
        // stored at construction.
        var info = new HostSystemInfo();
        using (new DeviceHost(new GraphicsContext("Other", "Big GPU", 4096)))
            Assert.Equal(("Other", "Big GPU", 4096), (info.GraphicsDeviceVendor, info.GraphicsDeviceName, info.GraphicsMemorySize));
        // A missing vendor reads as Unknown without affecting the name.
        using (new DeviceHost(new GraphicsContext(null, "no vendor", 0)))
            Assert.Equal((SystemInfo.Unknown, "no vendor"), (info.GraphicsDeviceVendor, info.GraphicsDeviceName));
        using (new HeadlessHost())
            Assert.Equal(SystemInfo.Unknown, info.GraphicsDeviceName);
        // With the hosts disposed, nothing of their devices may linger.
        Assert.Equal(SystemInfo.Unknown, info.GraphicsDeviceVendor);
    }

    /// <summary>A host whose device names a graphics context, as the window's does.</summary>
    private sealed class DeviceHost(GraphicsContext context) : EngineHost(new VirtualClock(), new ContextDevice(context), 64, 64);

    /// <summary>
    /// Naming IRenderDevice again lets this public property answer calls made through the
    /// interface, which the base class would otherwise handle.
    /// </summary>
    private sealed class ContextDevice(GraphicsContext context) : RecordingDevice, IRenderDevice
    {
        public GraphicsContext? GraphicsContext => context;
    }

    [Fact]
    public void Profiler_program_moves_particles_and_missing_parts_are_errors()
    {
        Assert.Null(ComputeShader.Load("NoSuchProgram"));
        var shader = ComputeShader.Load(ProfilerKernel.ProgramName)!;
        Assert.Throws<ArgumentException>(() => shader.FindKernel("Other"));
        int kernel = shader.FindKernel(ProfilerKernel.KernelName);
        // The kernel exists, but its buffer has not been set, so dispatching must throw.
        Assert.Throws<InvalidOperationException>(() => shader.Dispatch(kernel, 1, 1, 1));

        // Each of the 200 elements takes 24 bytes, which is six floats of four bytes; the array
        // below has the matching 200 * 6 values.
        var buffer = new ComputeBuffer(200, 24);
        var start = new float[200 * 6];
        for (int i = 0; i < start.Length; i++) start[i] = i % 7;
        buffer.SetData(start);
        shader.SetFloat("_radius_r", 10);
        shader.SetFloat("_radius_R", 15);
        shader.SetFloat("_length_h", 20);
        shader.SetFloat("_randomDegree", 90);
        shader.SetBuffer(kernel, "_ParticleBuffer", buffer);
        // Two groups make 256 threads, so the last 56 have no element and must not cause a
        // failure.
        shader.Dispatch(kernel, 2, 1, 1); // 256 threads over 200 elements
        var after = new float[start.Length];
        buffer.GetData(after);
        Assert.NotEqual(start, after);
        Assert.All(after, v => Assert.True(float.IsFinite(v)));
        buffer.Release();
        Assert.False(buffer.IsValid);
    }
}
