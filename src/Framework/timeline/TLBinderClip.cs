using Engine;
using Platform.Timeline;

namespace Timeline;

/// <summary>
/// A clip on a plain track that, when it starts, applies the binding records of the director's data
/// store whose id matches its own: virtual-camera targets, particle clips' objects, track bindings.
/// </summary>
public class TLBinderClip : PlayableAsset
{
    private static readonly List<DirectorDataStore> _stores = new();

    public int clipId;
    private ExposedReference<DirectorDataStore> _dataStore = new();

    /// <summary>The director of the latest graph build; each behaviour keeps its own.</summary>
    [Transient] public PlayableDirector? director;

    private TLBinderBehavior _template = new();

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        director = owner.GetComponent<PlayableDirector>() ?? owner.GetComponentInParent<PlayableDirector>();
        if (director != null)
        {
            _stores.AddRange(director.SceneObject.GetComponents<DirectorDataStore>());
            foreach (var store in _stores)
                if (store.binderClipId == clipId)
                {
                    director.SetReferenceValue(_dataStore.ExposedName, store);
                    break;
                }
        }
        var playable = Playable.Create(graph, _template);
        var behaviour = playable.GetBehaviour<TLBinderBehavior>()!;
        behaviour.clip = this;
        behaviour.director = director;
        _stores.Clear();
        return playable;
    }

    /// <summary>The records of the latest-built director's store; null when it has none.</summary>
    public List<TLBinder>? binders => BindersOf(director);

    // Two directors may play this asset: each behaviour asks through its own director.
    internal List<TLBinder>? BindersOf(PlayableDirector? owner)
    {
        if (!owner.Alive()) return null;
        return _dataStore.Resolve(owner!.PlayableGraph.GetResolver())?.allBinders;
    }
}
