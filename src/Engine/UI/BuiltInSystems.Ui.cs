using Engine.UI;

namespace Engine;

internal static partial class BuiltInSystems
{
    static partial void RegisterUi()
    {
        FrameSystems.Register(static () => new UIEventSystem());
        FrameSystems.Register(static () => new CanvasDrawSystem());
    }
}
