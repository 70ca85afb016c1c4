using FrameWork;

namespace SDK;

// Stand-in until the publisher SDK bridge lands: without an Android activity the SDK counts as initialised.
// Delete this file when the real ZelkSdkManager arrives.
public sealed class ZelkSdkManager : SingletonObject<ZelkSdkManager>
{
    internal bool activityReady = true;
    internal int initializeCount;
    internal readonly List<string> callbacks = new();

    public void Initialize() => initializeCount++;

    public bool IsSdkInitialized() => activityReady;

    public void OnCallback(string param) => callbacks.Add(param);
}
