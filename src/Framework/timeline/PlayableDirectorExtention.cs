using Platform.Timeline;

namespace Timeline;

/// <summary>
/// Look-ups over the tracks and clips of the timeline a director plays, in output order, clips in
/// track order. With no director or no timeline they find nothing; list forms append and never clear.
/// </summary>
public static class PlayableDirectorExtention
{
    private static readonly List<TrackAsset> _tracks;

    static PlayableDirectorExtention() => _tracks = new List<TrackAsset>();

    private static IReadOnlyList<TrackOutput>? OutputsOf(PlayableDirector? director) =>
        director == null ? null : director.PlayableAsset?.Outputs;

    public static T? GetTrack<T>(this PlayableDirector? director) where T : class
    {
        var outputs = OutputsOf(director);
        if (outputs == null) return null;
        foreach (var o in outputs)
            if (o.SourceObject is T t) return t;
        return null;
    }

    public static void GetTracks<T>(this PlayableDirector? director, List<T>? results) where T : class
    {
        var outputs = OutputsOf(director);
        if (outputs == null || results == null) return;
        foreach (var o in outputs)
            if (o.SourceObject is T t) results.Add(t);
    }

    public static void GetTracks<T>(this PlayableDirector? director, List<TrackAsset>? results) where T : class
    {
        var outputs = OutputsOf(director);
        if (outputs == null || results == null) return;
        foreach (var o in outputs)
            if (o.SourceObject is T && o.SourceObject is TrackAsset track) results.Add(track);
    }

    public static T? GetClip<T>(this PlayableDirector? director) where T : class
    {
        var outputs = OutputsOf(director);
        if (outputs == null) return null;
        foreach (var o in outputs)
        {
            if (o.SourceObject is not TrackAsset track) continue;
            foreach (var clip in track.GetClips())
                if (clip.Asset is T t) return t;
        }
        return null;
    }

    public static void GetClips<T>(this PlayableDirector? director, List<T>? results) where T : class
    {
        var outputs = OutputsOf(director);
        if (outputs == null || results == null) return;
        foreach (var o in outputs)
        {
            if (o.SourceObject is not TrackAsset track) continue;
            foreach (var clip in track.GetClips())
                if (clip.Asset is T t) results.Add(t);
        }
    }

    /// <summary>Per output track: the track when it is a <typeparamref name="T"/>, then its clip assets that are.</summary>
    public static void GetPlayable<T>(this PlayableDirector? director, List<T>? results) where T : class
    {
        var outputs = OutputsOf(director);
        if (outputs == null || results == null) return;
        foreach (var o in outputs)
        {
            if (o.SourceObject is not TrackAsset track) continue;
            if (track is T self) results.Add(self);
            foreach (var clip in track.GetClips())
                if (clip.Asset is T t) results.Add(t);
        }
    }

    /// <summary>With <paramref name="checkMute"/> any track of the type counts, muted or not; without it only one that is not muted.</summary>
    public static bool HasTrack<T>(this PlayableDirector? director, bool checkMute) where T : class
    {
        _tracks.Clear();
        director.GetTracks<T>(_tracks);
        bool found;
        if (checkMute)
        {
            found = _tracks.Count > 0;
        }
        else
        {
            found = false;
            foreach (var t in _tracks)
                if (!t.Muted) found = true;
        }
        _tracks.Clear();
        return found;
    }
}
