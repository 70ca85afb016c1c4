using Engine;

namespace FrameWork;

/// <summary>A load request as callers describe one (type, name and callbacks).</summary>
public struct LoadAssetRequest
{
    public Type assetType;
    public string assetName;
    public Action<EngineObject> callback;
    public Action<EngineObject[]> callbackExt;
}
