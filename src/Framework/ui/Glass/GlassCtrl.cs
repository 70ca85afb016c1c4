using Engine;
using Engine.Hosting;

namespace FrameWork;

/// <summary>
/// Sits on the global mask; while <see cref="showGlass"/> is set it asks the glass blur pass for a
/// new shot every frame.
/// </summary>
public sealed class GlassCtrl : Script
{
    /// <summary>A shot is requested; the glass blur pass clears it once taken.</summary>
    public static bool takeShot;

    public bool showGlass;
    public bool realShowGlass;
    public int realShowIndex;

    static GlassCtrl() => EngineHost.Started += _ => takeShot = false;

    protected override void OnStart() => showGlass = false;

    protected override void OnUpdate()
    {
        realShowGlass = showGlass;
        if (!showGlass) return;
        takeShot = true;
        realShowIndex++;
    }
}
