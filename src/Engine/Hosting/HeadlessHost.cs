using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// A host without window or GPU: a virtual clock advanced by a fixed step per frame, pointer input
/// fed by the caller, and a device that records the render commands.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly VirtualClock _clock;

    public HeadlessHost(float frameStep = 1f / 60f, int width = 1280, int height = 720)
        : this(new VirtualClock(), frameStep, width, height) { }

    private HeadlessHost(VirtualClock clock, float frameStep, int width, int height)
        : base(clock, new RecordingDevice(), width, height)
    {
        _clock = clock;
        FrameStep = frameStep;
    }

    /// <summary>Seconds the virtual clock moves per frame.</summary>
    public float FrameStep { get; set; }

    public RecordingDevice Recorder => (RecordingDevice)Device;

    public VirtualClock VirtualClock => _clock;

    protected override void BeforeFrame() => _clock.Advance(FrameStep);

    /// <summary>Moves the clock without a frame (e.g. to model a long stall).</summary>
    public void AdvanceClock(double seconds) => _clock.Advance(seconds);

    public void PointerMove(float x, float y) => Input.FeedPointerPosition(new Vector2(x, y));

    public void PointerDown(int button = 0) => Input.FeedButton(button, true);

    public void PointerUp(int button = 0) => Input.FeedButton(button, false);

    public void Scroll(float dy, float dx = 0) => Input.FeedScroll(new Vector2(dx, dy));

    /// <summary>Press and release at a point over two frames.</summary>
    public void Click(float x, float y, int button = 0)
    {
        PointerMove(x, y);
        PointerDown(button);
        Step();
        PointerUp(button);
        Step();
    }

    /// <summary>Press at one point, move in steps to another, release: one frame per step.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int button = 0)
    {
        PointerMove(from.X, from.Y);
        PointerDown(button);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            PointerMove(p.X, p.Y);
            Step();
        }
        PointerUp(button);
        Step();
    }

    public void SetScreenSize(int width, int height) => Screen.SetActualSize(width, height);
}
