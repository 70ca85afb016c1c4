using System.Diagnostics;
using System.Numerics;
using Rl = Raylib_cs;

namespace Engine.Hosting.Window;

/// <summary>
/// Runs the engine in a Raylib window: the wall clock, the target frame rate, mouse input and the
/// window size feed the engine; closing the window ends the loop.
/// </summary>
public sealed class WindowHost : EngineHost
{
    /// <summary>Frame rate used while <see cref="App.TargetFrameRate"/> is not set (zero or less).</summary>
    public const int DefaultFrameRate = 60;

    private const int MouseButtons = 3;

    private const int PollMilliseconds = 1;

    private readonly WindowHostOptions _options;
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private readonly List<ButtonEdge> _edges = new();
    private Vector2 _wheel;
    private double _nextFrameAt;
    private bool _closed;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when no window can be opened.</summary>
    public WindowHost(WindowHostOptions? options = null)
        : base(new WallClock(), OpenWindow(options ??= new WindowHostOptions()), options.Width, options.Height)
    {
        _options = options;
        Screen.SetActualSize(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        Screen.ResolutionRequested += ApplyResolution;
        Clipboard.Use(new RaylibClipboard());
        AudioOutput.Use(RaylibAudio.Open());
    }

    public RaylibDevice RaylibDevice => (RaylibDevice)Device;

    /// <summary>
    /// Steps frames until the window closes, the app quits or the frame limit is reached.
    /// False when a screenshot was asked for and could not be saved.
    /// </summary>
    public bool Run()
    {
        for (int frame = 1; IsRunning; frame++)
        {
            if (Rl.Raylib.WindowShouldClose())
            {
                Quit();
                break;
            }
            bool last = _options.MaxFrames > 0 && frame >= _options.MaxFrames;
            if (last && _options.ScreenshotPath != null) RaylibDevice.CaptureNextFrame(_options.ScreenshotPath);
            Step();
            if (last) Quit();
        }
        return _options.ScreenshotPath == null || RaylibDevice.SavedScreenshot != null;
    }

    /// <summary>
    /// Waits for the frame's time, then feeds what the window saw since the last frame: the pointer,
    /// the wheel, and every press and release in order.
    /// </summary>
    protected override void BeforeFrame()
    {
        WaitForFrameTime();
        int width = Rl.Raylib.GetScreenWidth(), height = Rl.Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (width != Screen.Width || height != Screen.Height)) Screen.SetActualSize(width, height);

        var mouse = Rl.Raylib.GetMousePosition();
        Input.FeedPointerPosition(ToScreenSpace(mouse, Screen.Height));
        foreach (var edge in _edges) Input.FeedButton(edge.Button, edge.Pressed);
        _edges.Clear();
        if (_wheel != Vector2.Zero) Input.FeedScroll(_wheel);
        _wheel = Vector2.Zero;
    }

    /// <summary>
    /// Raylib keeps only the buttons' state at each poll, so a press and a release between two polls
    /// are lost. The host paces frames itself and polls about every millisecond while it waits,
    /// keeping each poll's edges: a quick click (about 12 ms) inside one frame is still seen.
    /// </summary>
    private void WaitForFrameTime()
    {
        int fps = App.TargetFrameRate > 0 ? App.TargetFrameRate : DefaultFrameRate;
        CollectPolledInput(); // the poll at the end of the last drawn frame
        double now = _pace.Elapsed.TotalSeconds;
        if (_nextFrameAt <= 0 || now - _nextFrameAt > 1.0 / fps) _nextFrameAt = now;
        while (now < _nextFrameAt)
        {
            Thread.Sleep(Math.Clamp((int)((_nextFrameAt - now) * 1000), 0, PollMilliseconds));
            Rl.Raylib.PollInputEvents();
            CollectPolledInput();
            now = _pace.Elapsed.TotalSeconds;
        }
        _nextFrameAt += 1.0 / fps;
    }

    private void CollectPolledInput()
    {
        for (int b = 0; b < MouseButtons; b++)
        {
            // A release and a new press of one button inside a poll cannot be told apart here; the release comes first.
            if (Rl.Raylib.IsMouseButtonReleased((Rl.MouseButton)b)) _edges.Add(new ButtonEdge(b, false));
            if (Rl.Raylib.IsMouseButtonPressed((Rl.MouseButton)b)) _edges.Add(new ButtonEdge(b, true));
        }
        _wheel += Rl.Raylib.GetMouseWheelMoveV();
    }

    /// <summary>Raylib's window point (top-left origin, Y down) in engine screen space (bottom-left origin, Y up).</summary>
    public static Vector2 ToScreenSpace(Vector2 windowPoint, int screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    private void ApplyResolution(int width, int height, bool fullScreen)
    {
        if (_closed) return;
        if (Rl.Raylib.IsWindowFullscreen() != fullScreen) Rl.Raylib.ToggleFullscreen();
        Rl.Raylib.SetWindowSize(width, height);
    }

    private static RaylibDevice OpenWindow(WindowHostOptions options)
    {
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"invalid window size {options.Width}x{options.Height}");

        // Raylib has one window: a host still holding it must close it before this one opens.
        if (Current is WindowHost previous) previous.Dispose();

        string? problem = DisplayProbe.Problem();
        if (problem != null) throw new InvalidOperationException(problem);

        var font = FontLocator.Find(options.FontPath);
        if (font == null)
            Log.Warning("no font with Chinese glyphs found: install fonts-noto-cjk or set " + FontLocator.EnvironmentVariable + " to a font file");
        else
            Log.Info($"font: {font.Value.Source.Path} (face {font.Value.Source.FaceIndex})");

        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        if (options.Resizable) Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        Rl.Raylib.InitWindow(options.Width, options.Height, options.Title);
        // The host paces frames itself (see WaitForFrameTime).
        Rl.Raylib.SetTargetFPS(0);
        if (!Rl.Raylib.IsWindowReady())
            throw new InvalidOperationException("could not open a window on display " + Environment.GetEnvironmentVariable("DISPLAY"));
        // Only closing the window ends the loop; Escape belongs to the game.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        return new RaylibDevice(font?.Face);
    }

    public override void Dispose()
    {
        if (_closed) return;
        base.Dispose();
        _closed = true;
        Clipboard.Reset();
        AudioOutput.Reset();
        RaylibDevice.Dispose();
        Rl.Raylib.CloseWindow();
    }
}
