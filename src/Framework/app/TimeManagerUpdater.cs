using Engine;

namespace FrameWork;

/// <summary>The stand-alone marker object of the timers when no root object exists; it has no behaviour of its own.</summary>
public sealed class TimeManagerUpdater : Script
{
}
