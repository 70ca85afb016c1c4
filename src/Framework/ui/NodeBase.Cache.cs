using Engine;

namespace FrameWork;

public abstract partial class NodeBase
{
    /// <summary>
    /// One template shared by every node of a name. The entry is itself the resource user of the
    /// template load, so the template stays loaded for as long as the entry serves nodes, whichever
    /// node made it; leaving the cache gives the reference back (after the load, if it is still pending).
    /// </summary>
    public sealed class CacheGameObject : IManagedResourceUser
    {
        public int count;
        public ObjectTemplate? gameObject;
        public Task<ObjectTemplate?>? loader;
        private readonly List<string> _resList = new();
        private bool _evicted;
        private bool _released;

        public void AddCount() => count++;

        public void RemoveCount() => count--;

        public List<string> resList => _resList;


        /// <summary>True until the node that made the entry has stored the loaded template.</summary>
        internal bool LoadPending => loader != null;

        /// <summary>The entry left the cache: give its reference back now, or once its load has finished.</summary>
        internal void Evict()
        {
            _evicted = true;
            ReleaseIfEvicted();
        }

        /// <summary>Gives the reference back once the entry is out of the cache and no load is pending.</summary>
        internal void ReleaseIfEvicted()
        {
            if (!_evicted || _released || loader != null) return;
            _released = true;
            ((IManagedResourceUser)this).UnloadAssets();
        }
    }

    private static readonly Dictionary<string, CacheGameObject> _uiBaseDic;

    internal static IReadOnlyDictionary<string, CacheGameObject> TemplateCache => _uiBaseDic;

    public static void ClearCaches()
    {
        var entries = _uiBaseDic.Values.ToArray();
        _uiBaseDic.Clear();
        foreach (var e in entries) e.Evict();
    }

    public static void RemoveCache(string name)
    {
        if (name != null && _uiBaseDic.Remove(name, out var entry)) entry.Evict();
    }

    /// <summary>Removes the entry of <paramref name="name"/> only when it is still <paramref name="entry"/>.</summary>
    private static void RemoveCacheEntry(string name, CacheGameObject entry)
    {
        if (_uiBaseDic.TryGetValue(name, out var current) && current == entry) _uiBaseDic.Remove(name);
        entry.Evict();
    }
}
