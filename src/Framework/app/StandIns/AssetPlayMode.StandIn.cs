namespace FrameWork;

// Stand-in until the asset package system lands with its own play mode enumeration.
public enum AssetPlayMode
{
    EditorSimulateMode = 0,
    OfflinePlayMode = 1,
    HostPlayMode = 2,
    WebPlayMode = 3,
}
