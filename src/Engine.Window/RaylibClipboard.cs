using Rl = Raylib_cs;

namespace Engine.Hosting.Window;

/// <summary>The window system's clipboard, through the open Raylib window.</summary>
internal sealed class RaylibClipboard : IClipboardBackend
{
    // An empty or foreign-format clipboard reads as no text.
    public string GetText() => Rl.Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Rl.Raylib.SetClipboardText(text);
}
