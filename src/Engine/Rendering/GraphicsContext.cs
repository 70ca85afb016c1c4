namespace Engine;

/// <summary>
/// The graphics context a render device draws through, as its driver names it. A name the driver
/// does not give is null; <paramref name="MemoryMb"/> is 0 when the video memory is not told.
/// </summary>
public sealed record GraphicsContext(string? Vendor, string? Renderer, int MemoryMb);
