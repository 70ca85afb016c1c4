namespace Engine.Hosting.Window;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = App.ProductName;
    public bool Resizable { get; init; } = true;

    /// <summary>A font file to use for text; when unset, GAME_FONT and the system's fonts are searched.</summary>
    public string? FontPath { get; init; }

    /// <summary>Stop after this many frames (0: run until the window closes or the app quits).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Save the last frame (see <see cref="MaxFrames"/>) to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
}
