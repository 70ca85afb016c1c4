/*
 * Wires the UI tree reset and UI frame systems into the host.
 */
using Engine.UI;

namespace Engine;

internal static partial class BuiltInSystems
{
    static partial void RegisterUi()
    {
        Hosting.EngineHost.Started += static _ => UITree.Reset();
        FrameSystems.Register(static () => new UIEventSystem());
        // The first construction also installs the camera and overlay canvas callbacks.
        FrameSystems.Register(static () => new CanvasDrawSystem());
    }
}
