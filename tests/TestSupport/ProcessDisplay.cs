using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// Points this process's windows at an X display. The runtime keeps its own copy of the environment,
/// so the native one (read by the window library when it opens a window) is set as well.
/// </summary>
internal static partial class ProcessDisplay
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    /// <summary>Sets DISPLAY; disposing puts the previous value back.</summary>
    public static IDisposable Use(string display)
    {
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        Set(display);
        return new Restore(previous);
    }

    private static void Set(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) UnsetEnv("DISPLAY");
        else if (SetEnv("DISPLAY", value, 1) != 0) throw new InvalidOperationException("setenv DISPLAY failed");
    }

    private sealed class Restore(string? previous) : IDisposable
    {
        public void Dispose() => Set(previous);
    }
}
