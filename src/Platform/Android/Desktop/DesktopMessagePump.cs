using Engine;

namespace Platform.Android;

/// <summary>Delivers the desktop Java side's queued messages, once per frame, outside any Java call.</summary>
internal sealed class DesktopMessagePump : Script
{
    protected override void OnUpdate() => DesktopAndroid.DeliverDue();
}
