/*
 * Asks OpenGL for the vendor, renderer and video memory of the context current on the calling
 * thread. Read keeps the result only once the vendor is known, so a call made before the window is
 * ready does not fix the unknown answer, and the next call tries again.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Device;

/// <summary>
/// Vendor and renderer strings of the window's graphics context. Without a window (headless) or
/// without a readable context both are reported as unknown and the memory as 0.
/// </summary>
public static class GraphicsContextInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlGpuMemoryInfoTotalAvailableNvx = 0x9048;

    public readonly record struct Info(string Vendor, string Renderer, int MemoryMb);

    private static Info? _cached;

    public static Info Read()
    {
        if (_cached is { } cached) return cached;
        var info = TryReadContext();
        if (info.Vendor != SystemInfo.Unknown) _cached = info;
        return info;
    }

    private static Info TryReadContext()
    {
        var unknown = new Info(SystemInfo.Unknown, SystemInfo.Unknown, 0);
        try
        {
            if (!Raylib.IsWindowReady()) return unknown;
            string vendor = GlString(GlVendor) ?? SystemInfo.Unknown;
            string renderer = GlString(GlRenderer) ?? SystemInfo.Unknown;
            int memoryMb = 0;
            int kb = 0;
            // Clears errors left by earlier GL calls, so that the check after the query reflects
            // this query alone.
            while (glGetError() != 0) { }
            glGetIntegerv(GlGpuMemoryInfoTotalAvailableNvx, ref kb);
            // A driver that does not know this query raises an error, and the memory stays 0.
            // Otherwise KB become MB: 8388608 gives 8192.
            if (glGetError() == 0 && kb > 0) memoryMb = kb / 1024;
            return new Info(vendor, renderer, memoryMb);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            // A GL library that is missing or cannot be loaded counts as an unknown context, not
            // as a failure for the caller.
            return unknown;
        }
    }

    private static string? GlString(uint name)
    {
        IntPtr p = glGetString(name);
        // GL owns the returned memory, so the text is copied into a managed string and the pointer
        // is not freed.
        return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);

    [DllImport("libGL.so.1")]
    private static extern void glGetIntegerv(uint name, ref int data);

    [DllImport("libGL.so.1")]
    private static extern uint glGetError();
}
