using System.Runtime.InteropServices;

namespace Engine.Hosting.Window;

/// <summary>
/// The sound library of Linux prints every configuration error while it looks for a device (dozens
/// of lines on a machine without a sound card). Its error handler is replaced by one that drops
/// them: the audio output reports in one log line whether a device opened.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library: nothing will print either.
        }
    }
}
