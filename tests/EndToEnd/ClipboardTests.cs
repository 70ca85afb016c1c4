/*
 * Copies text with Utils.CopyToClipboard and reads it back through Clipboard.Text under a window
 * host and a headless host, and checks that nothing outlives the host that held it.
 */
using Engine;
using Engine.Hosting;
using Engine.Hosting.Window;
using FrameWork;

namespace EndToEnd.Tests;

/// <summary>The framework's copy reaches the clipboard of whichever host runs it.</summary>
public sealed class ClipboardTests
{
    [SkippableFact]
    public void A_copy_round_trips_through_the_window_systems_clipboard()
    {
        // Declared before the host, so the display outlives the window.
        using var display = VirtualDisplay.StartForThisProcessOrSkip(320, 240);
        using (var host = new WindowHost(new WindowHostOptions { Width = 320, Height = 240, Resizable = false, Title = "clipboard test" }))
        {
            host.Step();
            Utils.CopyToClipboard("邀请码 A-42");
            host.Step();
            Assert.Equal("邀请码 A-42", Clipboard.Text);
            // Asks Raylib directly, which shows that the text left the engine's own Clipboard
            // class.
            Assert.Equal("邀请码 A-42", Raylib_cs.Raylib.GetClipboardText_());
        }
        // The window's clipboard went with the window.
        Assert.Equal(string.Empty, Clipboard.Text);
    }

    [Fact]
    public void The_headless_host_keeps_the_clipboard_in_memory_for_its_run()
    {
        using (new HeadlessHost())
        {
            Utils.CopyToClipboard("一");
            Assert.Equal("一", Clipboard.Text);
            // Copying null empties the clipboard instead of throwing.
            Utils.CopyToClipboard(null);
            Assert.Equal(string.Empty, Clipboard.Text);
            // Leaves text behind, so the empty read under the next host means something.
            Utils.CopyToClipboard("二");
        }
        using (new HeadlessHost()) Assert.Equal(string.Empty, Clipboard.Text);
    }
}
