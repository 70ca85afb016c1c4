namespace Platform.Timeline;

/// <summary>
/// A clip on a track: its asset placed on the timeline. Active on [start, end). Its weight is 1 while
/// active, or, when the asset supports blending, the lower of its in ramp (blend-in, else ease-in) and
/// its out ramp (blend-out, else ease-out); blends come from overlaps with the track's other clips.
/// </summary>
public sealed class TimelineClip
{
    public string DisplayName = string.Empty;
    public PlayableAsset? Asset;
    public double Start;
    public double Duration;

    /// <summary>Local time at the clip's start.</summary>
    public double ClipIn;

    /// <summary>Local seconds per timeline second.</summary>
    public double TimeScale = 1d;

    public double EaseInDuration;
    public double EaseOutDuration;

    public double End => Start + Duration;

    public TrackAsset? ParentTrack { get; internal set; }

    /// <summary>How much of the clip's start overlaps earlier clips of its track.</summary>
    public double BlendInDuration
    {
        get
        {
            double blend = 0d;
            if (ParentTrack == null) return blend;
            foreach (var other in ParentTrack.Clips)
                if (other != this && other.Start < Start && other.End > Start) blend = Math.Max(blend, Math.Min(other.End, End) - Start);
            return blend;
        }
    }

    /// <summary>How much of the clip's end overlaps later clips of its track.</summary>
    public double BlendOutDuration
    {
        get
        {
            double blend = 0d;
            if (ParentTrack == null) return blend;
            foreach (var other in ParentTrack.Clips)
                if (other != this && other.Start > Start && other.Start < End) blend = Math.Max(blend, End - other.Start);
            return blend;
        }
    }

    public ClipCaps clipCaps => Asset?.clipCaps ?? ClipCaps.None;

    /// <summary>Local time at timeline time <paramref name="time"/>.</summary>
    public double ToLocalTime(double time) => (time - Start) * TimeScale + ClipIn;

    public bool IsActiveAt(double time) => time >= Start && time < End;
}
