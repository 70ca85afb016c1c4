using System.Runtime.InteropServices;

namespace Engine.Hosting.Window;

/// <summary>
/// Reads the names and video memory of the window's GL context, on the thread that owns it (the
/// window host's). A missing GL library reads as no context.
/// </summary>
internal static partial class GlContextInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlGpuMemoryInfoTotalAvailableNvx = 0x9048;

    public static GraphicsContext? Read()
    {
        try
        {
            string? vendor = GlString(GlVendor), renderer = GlString(GlRenderer);
            int memoryMb = 0, kb = 0;
            // Only this driver extension tells the memory; elsewhere the query fails and leaves an error behind.
            while (GetError() != 0) { }
            GetIntegerv(GlGpuMemoryInfoTotalAvailableNvx, ref kb);
            if (GetError() == 0 && kb > 0) memoryMb = kb / 1024;
            return new GraphicsContext(vendor, renderer, memoryMb);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string? GlString(uint name)
    {
        IntPtr p = GetString(name);
        return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, ref int data);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial uint GetError();
}
