using Engine;

namespace Platform.Timeline;

/// <summary>
/// An asset that makes playables: a clip's asset, or a track. Clip and track assets belong to their
/// timeline asset, which every director playing it shares, so run-time state belongs in behaviours.
/// </summary>
public abstract class PlayableAsset : Asset
{
    /// <summary>Makes the clip playable at graph build; <paramref name="owner"/> is the director's object.</summary>
    public abstract Playable CreatePlayable(PlayableGraph graph, SceneObject owner);

    public virtual ClipCaps clipCaps => ClipCaps.None;
}
