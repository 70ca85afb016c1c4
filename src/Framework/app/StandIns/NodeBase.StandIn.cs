namespace FrameWork;

// Stand-in until the UI node framework lands: the root's shutdown empties the shared template cache.
// Delete this file when the real NodeBase arrives.
public abstract class NodeBase
{
    public static void ClearCaches() { }
}
