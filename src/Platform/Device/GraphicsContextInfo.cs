using Engine.Hosting;

namespace Platform.Device;

/// <summary>
/// Vendor and renderer names and video memory of the graphics context the running host draws
/// through, as its render device reports them. Without one (headless, no host, an unreadable
/// context) both names are unknown and the memory is 0.
/// </summary>
public static class GraphicsContextInfo
{
    public readonly record struct Info(string Vendor, string Renderer, int MemoryMb);

    public static Info Read()
    {
        var context = EngineHost.Current?.Device.GraphicsContext;
        return new Info(context?.Vendor ?? SystemInfo.Unknown, context?.Renderer ?? SystemInfo.Unknown, context?.MemoryMb ?? 0);
    }
}
