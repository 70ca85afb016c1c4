using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Bench;

/// <summary>A headless host on a virtual clock at 60 frames a second whose device keeps nothing.</summary>
internal sealed class SilentHost : EngineHost
{
    private readonly VirtualClock _clock;

    public SilentHost() : this(new VirtualClock()) { }

    private SilentHost(VirtualClock clock) : base(clock, new SilentDevice(), 1280, 720) => _clock = clock;

    protected override void BeforeFrame() => _clock.Advance(1.0 / 60);

    /// <summary>Measures text like the recording device but keeps nothing.</summary>
    private sealed class SilentDevice : RecordingDevice
    {
        public override void BeginFrame(int width, int height, Color clear) { }
        public override void DrawQuad(ReadOnlySpan<System.Numerics.Vector2> corners, Color color, Texture? texture, Rect uv, Material? material = null) { }
        public override void DrawText(string text, System.Numerics.Vector2 topLeft, float fontSize, Color color) { }
        public override void EndFrame() { }
    }
}
