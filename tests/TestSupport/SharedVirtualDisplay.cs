namespace TestSupport;

/// <summary>
/// One virtual display for the tests of a class fixture: the first test that asks for it starts it,
/// and where Xvfb is missing every test that asks is skipped. The fixture disposes it.
/// </summary>
public sealed class SharedVirtualDisplay(int width, int height) : IDisposable
{
    private readonly Lock _gate = new();
    private VirtualDisplay? _display;

    public VirtualDisplay GetOrSkip()
    {
        lock (_gate) return _display ??= VirtualDisplay.StartOrSkip(width, height);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _display?.Dispose();
            _display = null;
        }
    }
}
