using System.Reflection;
using Engine;

namespace Platform.Timeline;

/// <summary>
/// A track of a timeline: its clips in order (the mixer's input indices) and the kind of object it
/// binds to (<see cref="TrackBindingTypeAttribute"/>). It makes the track's mixer at graph build.
/// </summary>
public abstract class TrackAsset : PlayableAsset
{
    public bool Muted;

    public List<TimelineClip> Clips = new();

    public TimelineAsset? Timeline { get; internal set; }

    /// <summary>The bound object's type; null for unbound tracks.</summary>
    public Type? OutputType => GetType().GetCustomAttribute<TrackBindingTypeAttribute>()?.BindingType;

    public IReadOnlyList<TimelineClip> GetClips() => Clips;

    /// <summary>Latest end of its clips.</summary>
    public double Duration
    {
        get
        {
            double end = 0d;
            foreach (var c in Clips) end = Math.Max(end, c.End);
            return end;
        }
    }

    /// <summary>Whether the track takes clips of this asset class.</summary>
    public bool Accepts(Type clipType)
    {
        var declared = GetType().GetCustomAttributes<TrackClipTypeAttribute>().ToArray();
        if (declared.Length == 0) return true;
        foreach (var a in declared)
            if (a.ClipType.IsAssignableFrom(clipType)) return true;
        return false;
    }

    /// <summary>Adds a clip of a new <typeparamref name="T"/> on [start, start + duration).</summary>
    public TimelineClip CreateClip<T>(double start, double duration) where T : PlayableAsset, new() => AddClip(new T(), start, duration);

    public TimelineClip AddClip(PlayableAsset asset, double start, double duration)
    {
        var clip = new TimelineClip { Asset = asset, Start = start, Duration = duration, DisplayName = asset.Name };
        AddClip(clip);
        return clip;
    }

    public void AddClip(TimelineClip clip)
    {
        clip.ParentTrack = this;
        Clips.Add(clip);
    }

    /// <summary>Makes the mixer of <paramref name="inputCount"/> inputs; the default does nothing with them.</summary>
    public virtual Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        Playable.Create<EmptyBehaviour>(graph, inputCount);

    /// <summary>Whether the track makes a mixer of its own.</summary>
    public virtual bool CanCreateTrackMixer() => true;

    /// <summary>Lists the bound object's properties the track animates; the graph never calls it at run time.</summary>
    public virtual void GatherProperties(PlayableDirector director) { }

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => CreateTrackMixer(graph, owner, Clips.Count);
}

/// <summary>A plain track for clips that act by themselves; unbound.</summary>
public sealed class PlayableTrack : TrackAsset { }
