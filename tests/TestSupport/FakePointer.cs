using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// Moves and clicks the pointer of an X display through the server's test extension, as a test tool
/// or a fast user would: the window under test sees real device events.
/// </summary>
public sealed partial class FakePointer : IDisposable
{
    private IntPtr _display;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    private FakePointer(IntPtr display) => _display = display;

    /// <summary>The pointer of <paramref name="display"/> (e.g. ":3"), or null when the libraries or the display are missing.</summary>
    private static FakePointer? Open(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            return handle == IntPtr.Zero ? null : new FakePointer(handle);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The pointer of <paramref name="display"/>, or skips the calling <paramref name="test"/> (e.g. "click") where libXtst is missing.</summary>
    public static FakePointer OpenOrSkip(string display, string test)
    {
        var pointer = Open(display);
        Skip.If(pointer == null, $"libXtst is not installed; the {test} test drives the pointer through it");
        return pointer!;
    }

    /// <summary>Moves to a window point (top-left origin) of the screen.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses the left button, holds it for <paramref name="heldMilliseconds"/>, releases it.</summary>
    public void Click(int heldMilliseconds)
    {
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XFlush(_display);
        Thread.Sleep(heldMilliseconds);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
