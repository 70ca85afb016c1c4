using Engine;

namespace FrameWork;

// Stand-in until the resource update lands: only the relaunch that GameManager.Restart uses.
// Delete this file when the real ResourceUpdate arrives.
internal sealed class ResourceUpdate
{
    public static void Restart() => App.Relaunch();
}
