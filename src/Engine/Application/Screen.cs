/*
 * Holds the surface size and display settings as process-wide state that two sides write. Callers
 * ask through SetResolution, which stores the values and then raises ResolutionRequested; the host
 * reports back through SetActualSize, which raises nothing, so a report cannot set off another
 * request.
 */
namespace Engine;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The screen (window or virtual surface) size.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;
    public static bool FullScreen { get; private set; }
    public static float Dpi { get; set; } = 96f;
    public static int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    /// <summary>Raised when a resolution change is requested (the window host applies it).</summary>
    internal static event Action<int, int, bool>? ResolutionRequested;

    /// <summary>
    /// A zero or negative side is logged and changes nothing: 0x720 keeps the old size and raises
    /// no event.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"invalid resolution {width}x{height}");
            return;
        }
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    /// <summary>Hosts report the actual surface size here.</summary>
    internal static void SetActualSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    internal static void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        FullScreen = false;
        SleepTimeout = Engine.SleepTimeout.SystemSetting;
        // Drops every subscriber, so a host must subscribe after a reset to receive requests.
        ResolutionRequested = null;
    }
}
