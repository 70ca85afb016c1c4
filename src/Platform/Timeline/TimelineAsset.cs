using Engine;

namespace Platform.Timeline;

/// <summary>One output of a timeline: its stream name (the track's name), its source (the track) and the bound type.</summary>
public readonly record struct TrackOutput(string StreamName, EngineObject? SourceObject, Type? OutputType);

/// <summary>A named point in time on the timeline's marker track.</summary>
public sealed class TimelineMarker
{
    public double Time;
    public string Name = string.Empty;
}

/// <summary>The timeline's own track of markers; it has an output only while it holds markers.</summary>
public sealed class MarkerTrack : TrackAsset
{
    public const string StreamName = "Markers";

    public List<TimelineMarker> Markers = new();
}

/// <summary>
/// Tracks in output order, a duration and the marker track. Built from text once per distinct text
/// (<see cref="TimelineText"/>) and shared by every director that plays it.
/// </summary>
public sealed class TimelineAsset : Asset
{
    private readonly List<TrackAsset> _tracks = new();
    private TrackOutput[]? _outputs;

    public TimelineAsset() => MarkerTrack = new MarkerTrack { Name = MarkerTrack.StreamName, Timeline = this };

    /// <summary>A fixed length; when 0 or less the latest clip end decides.</summary>
    public double FixedDuration;

    public MarkerTrack MarkerTrack { get; }

    public IReadOnlyList<TrackAsset> Tracks => _tracks;

    public double Duration
    {
        get
        {
            if (FixedDuration > 0d) return FixedDuration;
            double end = 0d;
            foreach (var t in _tracks) end = Math.Max(end, t.Duration);
            return end;
        }
    }

    public T CreateTrack<T>(string name) where T : TrackAsset, new()
    {
        var track = new T { Name = name };
        AddTrack(track);
        return track;
    }

    public void AddTrack(TrackAsset track)
    {
        ArgumentNullException.ThrowIfNull(track);
        track.Timeline = this;
        _tracks.Add(track);
        _outputs = null;
    }

    /// <summary>The tracks as outputs, the marker track's first when it has markers.</summary>
    public IReadOnlyList<TrackOutput> Outputs
    {
        get
        {
            if (_outputs != null && (_outputs.Length == _tracks.Count + (MarkerTrack.Markers.Count > 0 ? 1 : 0))) return _outputs;
            var list = new List<TrackOutput>(_tracks.Count + 1);
            if (MarkerTrack.Markers.Count > 0) list.Add(new TrackOutput(MarkerTrack.StreamName, MarkerTrack, typeof(SceneObject)));
            foreach (var t in _tracks) list.Add(new TrackOutput(t.Name, t, t.OutputType));
            return _outputs = list.ToArray();
        }
    }

    /// <summary>The tracks that are outputs (the marker track excluded), in order.</summary>
    public IReadOnlyList<TrackAsset> GetOutputTracks() => _tracks;
}
