namespace Platform.Device;

/// <summary>The device's processor, memory and graphics description, read through a replaceable source.</summary>
public static class SystemInfo
{
    public const string Unknown = "unknown";

    private static readonly ISystemInfoSource Host = new HostSystemInfo();

    /// <summary>The source answering the queries: the host's, or a test's fixed one.</summary>
    public static ISystemInfoSource Source => PlatformTestHooks.SystemInfoSource ?? Host;

    public static int processorCount => Source.ProcessorCount;
    public static string processorType => Source.ProcessorType;
    public static int systemMemorySize => Source.SystemMemorySize;
    public static int graphicsMemorySize => Source.GraphicsMemorySize;
    public static string graphicsDeviceVendor => Source.GraphicsDeviceVendor;
    public static string graphicsDeviceName => Source.GraphicsDeviceName;
}
