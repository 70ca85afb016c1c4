/*
 * Answers each property from the runtime, the OS or GraphicsContextInfo when it is asked. Only the
 * processor name is kept here after its first read; the graphics values depend on the window and
 * may change from unknown to known.
 */
namespace Platform.Device;

/// <summary>The running machine: processors and memory from the runtime, names from the OS, graphics from the window's context.</summary>
public sealed class HostSystemInfo : ISystemInfoSource
{
    private string? _processorType;

    public int ProcessorCount => Environment.ProcessorCount;

    public string ProcessorType => _processorType ??= ReadProcessorName();

    /// <summary>
    /// This is the memory available to the garbage collector, so a configured heap limit can make
    /// it smaller than the physical memory.
    /// </summary>
    public int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public int GraphicsMemorySize => GraphicsContextInfo.Read().MemoryMb;

    public string GraphicsDeviceVendor => GraphicsContextInfo.Read().Vendor;

    public string GraphicsDeviceName => GraphicsContextInfo.Read().Renderer;

    private static string ReadProcessorName()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/cpuinfo"))
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    int colon = line.IndexOf(':');
                    // Keys are padded before the colon, hence the trim. The first matching line
                    // wins, so later processors are not read.
                    if (colon > 0 && line.AsSpan(0, colon).Trim() is "model name" or "Hardware" or "Processor")
                        return line[(colon + 1)..].Trim();
                }
            }
            if (Environment.GetEnvironmentVariable("PROCESSOR_IDENTIFIER") is { Length: > 0 } id) return id;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Reached when no source gave a name or reading failed.
        return SystemInfo.Unknown;
    }
}
