namespace Engine;

/// <summary>Where the clipboard's text lives; each host brings its own.</summary>
public interface IClipboardBackend
{
    string GetText();
    void SetText(string text);
}

/// <summary>
/// The system clipboard's text. Every host starts with a clipboard held in memory; the window host
/// replaces it with the window system's. A missing text is stored as the empty text.
/// </summary>
public static class Clipboard
{
    private static IClipboardBackend _backend = new MemoryClipboard();

    public static string Text
    {
        get => _backend.GetText();
        set => _backend.SetText(value ?? string.Empty);
    }

    internal static void Use(IClipboardBackend backend) => _backend = backend;

    internal static void Reset() => _backend = new MemoryClipboard();
}

/// <summary>The clipboard of a host without a window system: text kept in the process.</summary>
internal sealed class MemoryClipboard : IClipboardBackend
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text;
}
