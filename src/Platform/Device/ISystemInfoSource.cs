namespace Platform.Device;

/// <summary>What the device reports about itself; tests inject fixed values.</summary>
public interface ISystemInfoSource
{
    int ProcessorCount { get; }
    string ProcessorType { get; }
    /// <summary>System memory in MB.</summary>
    int SystemMemorySize { get; }
    /// <summary>Video memory in MB (0 when unknown).</summary>
    int GraphicsMemorySize { get; }
    string GraphicsDeviceVendor { get; }
    string GraphicsDeviceName { get; }
}
