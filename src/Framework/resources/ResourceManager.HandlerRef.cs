using Platform.Assets;

namespace FrameWork;

public sealed partial class ResourceManager
{
    /// <summary>A loaded-asset entry: the package handle and how many distinct users hold it.</summary>
    public sealed class HandlerRef
    {
        public HandleBase? assetHandle;

        public HandlerRef(HandleBase? handle) => assetHandle = handle;

        public int refCount { get; private set; }

        public void Load() => refCount++;

        /// <summary>One user less; true when none is left.</summary>
        public bool Release()
        {
            refCount--;
            return refCount <= 0;
        }
    }
}
