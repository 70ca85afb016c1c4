namespace Platform.Device;

/// <summary>The device's processor, memory and graphics description, read through a replaceable source.</summary>
public static class SystemInfo
{
    public const string Unknown = "unknown";

    private static ISystemInfoSource _source = new HostSystemInfo();

    /// <summary>The source answering the queries; set a fixed one in tests, null restores the host's.</summary>
    public static ISystemInfoSource Source
    {
        get => _source;
        set => _source = value ?? new HostSystemInfo();
    }

    public static int processorCount => _source.ProcessorCount;
    public static string processorType => _source.ProcessorType;
    public static int systemMemorySize => _source.SystemMemorySize;
    public static int graphicsMemorySize => _source.GraphicsMemorySize;
    public static string graphicsDeviceVendor => _source.GraphicsDeviceVendor;
    public static string graphicsDeviceName => _source.GraphicsDeviceName;
}
