using Engine;

namespace Platform.Timeline;

/// <summary>
/// The playables a director built from its timeline: per track (in output order, muted tracks left
/// out) the clip playables feeding the track's mixer. It evaluates only when asked, by a step of
/// time, in the order docs/platform.md fixes ("The playable graph"); every behaviour hook is
/// guarded, so one that throws is logged and the evaluation goes on.
/// </summary>
public sealed partial class PlayableGraph
{
    /// <summary>The graph of a director that has none: never valid, evaluates nothing.</summary>
    public static readonly PlayableGraph Invalid = new(null);

    private readonly List<Playable> _playables = new();
    private TrackInstance[] _tracks = Array.Empty<TrackInstance>();
    private Call[] _calls = Array.Empty<Call>();
    private int _callCount;

    /// <summary>One playing playable as an evaluation calls it: rebuilt when clips start or end, or a binding changes.</summary>
    private struct Call
    {
        public Playable Playable;
        public PlayableBehaviour? Behaviour;
        public float[]? Weights;
        public int Index;
        public object? Bound;
    }
    private bool _valid;
    private bool _building;
    private bool _started;
    private bool _paused;
    private bool _evaluating;
    private bool _pauseAsked;
    private bool _stopAsked;

    private PlayableGraph(PlayableDirector? director) => Director = director;

    /// <summary>The director whose graph this is.</summary>
    public PlayableDirector? Director { get; }

    public bool IsValid() => _valid;

    /// <summary>Started and not paused.</summary>
    public bool IsPlaying() => _valid && _started && !_paused;

    public bool IsEvaluating => _evaluating;

    /// <summary>The table exposed references resolve through: the director's.</summary>
    public IExposedPropertyTable? GetResolver() => _valid ? Director : null;

    /// <summary>Every playable in creation order.</summary>
    public IReadOnlyList<Playable> Playables => _playables;

    /// <summary>The mixer of a track that was built; null for muted or unknown tracks.</summary>
    public Playable? GetMixer(TrackAsset track)
    {
        foreach (var t in _tracks)
            if (t.Track == track) return t.Mixer;
        return null;
    }

    /// <summary>A clip's placement, taken at build (a built graph does not follow later edits of its clips).</summary>
    private struct ClipTiming
    {
        public double Start;
        public double End;
        public double Scale;
        public double ClipIn;
        public double InRamp;
        public double OutRamp;

    }

    private sealed class TrackInstance(TrackAsset track, Playable mixer, Playable[] clips, ClipTiming[] timing)
    {
        public readonly TrackAsset Track = track;
        public readonly Playable Mixer = mixer;
        public readonly Playable[] Clips = clips;
        public readonly ClipTiming[] Timing = timing;
        public readonly bool[] Active = new bool[clips.Length];
        public object? Bound;

        // Clips by start time, the first of them not started at the last evaluation, and the active
        // clips in input order: a step forward looks only at those that can start or end.
        public readonly int[] Order = OrderByStart(timing);
        public int Next;
        public readonly int[] ActiveList = new int[clips.Length];
        public int ActiveCount;
        public double LastTime = double.NegativeInfinity;

        // Until this time (going forward) no clip of the track starts or ends.
        public double NextChange = double.NegativeInfinity;
        public bool ActiveRamps;

        private static int[] OrderByStart(ClipTiming[] timing)
        {
            var order = new int[timing.Length];
            for (int i = 0; i < order.Length; i++) order[i] = i;
            Array.Sort(order, (a, b) => timing[a].Start != timing[b].Start ? timing[a].Start.CompareTo(timing[b].Start) : a.CompareTo(b));
            return order;
        }
    }

    internal Playable Add(Playable playable)
    {
        if (!_valid) throw new InvalidOperationException("a playable needs a valid graph");
        _playables.Add(playable);
        if (!_building) CallCreate(playable);
        return playable;
    }

    /// <summary>Builds the graph of <paramref name="asset"/> for <paramref name="director"/>; it is valid and not started.</summary>
    internal static PlayableGraph Build(PlayableDirector director, TimelineAsset asset)
    {
        var graph = new PlayableGraph(director) { _valid = true, _building = true };
        var owner = director.SceneObject;
        var tracks = new List<TrackInstance>();
        double duration = asset.Duration;
        foreach (var track in asset.GetOutputTracks())
        {
            if (track.Muted) continue;
            int n = track.Clips.Count;
            var clips = new Playable[n];
            var timing = new ClipTiming[n];
            for (int i = 0; i < n; i++)
            {
                var clip = track.Clips[i];
                var p = graph.CreateClipPlayable(clip, owner);
                p.Clip = clip;
                p.Track = track;
                p.State = PlayState.Paused;
                p.Duration = clip.ClipIn + clip.Duration * clip.TimeScale;
                p.FollowsGraph = true;
                p.IsTimed = true;
                p.Start = clip.Start;
                p.Scale = clip.TimeScale;
                p.ClipIn = clip.ClipIn;
                clips[i] = p;
                timing[i] = new ClipTiming { Start = clip.Start, End = clip.End, Scale = clip.TimeScale, ClipIn = clip.ClipIn };
                if ((clip.clipCaps & ClipCaps.Blending) != 0)
                {
                    double blendIn = clip.BlendInDuration, blendOut = clip.BlendOutDuration;
                    timing[i].InRamp = blendIn > 0d ? blendIn : clip.EaseInDuration;
                    timing[i].OutRamp = blendOut > 0d ? blendOut : clip.EaseOutDuration;
                }
            }
            var mixer = graph.CreateMixer(track, owner, n);
            mixer.Track = track;
            mixer.Duration = duration;
            mixer.FollowsGraph = true;
            for (int i = 0; i < n; i++) mixer.Connect(i, clips[i]);
            tracks.Add(new TrackInstance(track, mixer, clips, timing));
        }
        graph._tracks = tracks.ToArray();
        int total = 0;
        foreach (var t in graph._tracks) total += t.Clips.Length + 1;
        graph._calls = new Call[total];
        graph._building = false;
        for (int i = 0; i < graph._playables.Count; i++) CallCreate(graph._playables[i]);
        return graph;
    }

    private Playable CreateClipPlayable(TimelineClip clip, SceneObject owner)
    {
        Playable? p = null;
        try
        {
            p = clip.Asset?.CreatePlayable(this, owner);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (p != null && p.Graph == this) return p;
        if (p != null) Log.Error($"timeline: clip {clip.DisplayName} made its playable in another graph; it plays nothing");
        return Playable.CreateWith(this, null);
    }

    private Playable CreateMixer(TrackAsset track, SceneObject owner, int inputCount)
    {
        Playable? p = null;
        try
        {
            p = track.CreateTrackMixer(this, owner, inputCount);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (p != null && p.Graph == this) return p;
        if (p != null) Log.Error($"timeline: track {track.Name} made its mixer in another graph; it mixes nothing");
        return Playable.CreateWith(this, null, inputCount);
    }
}
