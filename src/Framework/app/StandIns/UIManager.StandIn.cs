namespace FrameWork;

// Stand-in until the window manager lands: the root's frame loop calls these four operations.
// Delete this file when the real UIManager arrives.
public sealed class UIManager : SingletonObject<UIManager>
{
    internal int UpdateCount;
    internal int LateUpdateCount;

    public void Update() => UpdateCount++;

    public void LateUpdate() => LateUpdateCount++;
}
