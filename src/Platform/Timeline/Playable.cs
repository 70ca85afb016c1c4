namespace Platform.Timeline;

/// <summary>
/// A node of a playable graph: a behaviour, its inputs with their weights, a play state and a local
/// time. Clip playables are the inputs of their track's mixer.
/// </summary>
public sealed class Playable
{
    private Playable?[] _inputs;
    private float[] _weights;
    internal double Duration;
    // A clip playable's local time follows the director's time through its placement; a mixer's is
    // the director's time. Nothing is written per evaluation.
    internal bool IsTimed;
    internal bool FollowsGraph;
    internal double Start;
    internal double Scale = 1d;
    internal double ClipIn;
    internal bool AtEnd;
    private double _ownTime;
    private double _ownPreviousTime;
    internal PlayState State;
    internal bool Destroyed;

    internal Playable(PlayableGraph graph, PlayableBehaviour? behaviour, int inputCount)
    {
        Graph = graph;
        Behaviour = behaviour;
        int n = Math.Max(0, inputCount);
        _inputs = new Playable?[n];
        _weights = new float[n];
        State = PlayState.Playing;
    }

    public PlayableGraph Graph { get; }

    public PlayableBehaviour? Behaviour { get; }

    /// <summary>The clip this playable plays (null for mixers and free playables).</summary>
    public TimelineClip? Clip { get; internal set; }

    /// <summary>The track this playable belongs to (its clips' and its mixer's).</summary>
    public TrackAsset? Track { get; internal set; }

    /// <summary>The mixer this playable feeds; null for mixers.</summary>
    public Playable? Output { get; internal set; }

    /// <summary>A playable of a new <typeparamref name="T"/>.</summary>
    public static Playable Create<T>(PlayableGraph graph, int inputCount = 0) where T : PlayableBehaviour, new() =>
        graph.Add(new Playable(graph, new T(), inputCount));

    /// <summary>A playable whose behaviour is a copy of <paramref name="template"/> (a new one when it is null).</summary>
    public static Playable Create<T>(PlayableGraph graph, T? template, int inputCount = 0) where T : PlayableBehaviour, new() =>
        graph.Add(new Playable(graph, template == null ? new T() : (T)template.CopyTemplate(), inputCount));

    /// <summary>A playable of exactly this behaviour instance (not copied).</summary>
    public static Playable CreateWith(PlayableGraph graph, PlayableBehaviour? behaviour, int inputCount = 0) =>
        graph.Add(new Playable(graph, behaviour, inputCount));

    public bool IsValid() => !Destroyed && Graph.IsValid();

    public T? GetBehaviour<T>() where T : class => Behaviour as T;

    public int GetInputCount() => _inputs.Length;

    public Playable? GetInput(int index) => (uint)index < (uint)_inputs.Length ? _inputs[index] : null;

    public float GetInputWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    public void SetInputWeight(int index, float weight)
    {
        if ((uint)index < (uint)_weights.Length) _weights[index] = weight;
    }

    public PlayState GetPlayState() => State;

    /// <summary>
    /// The playing input of highest weight (above 0) whose behaviour is a <typeparamref name="T"/> that
    /// <paramref name="usable"/> accepts; the first of equal weights wins. Null when none is.
    /// </summary>
    public Playable? GetHeaviestPlayingInput<T>(Func<T, bool> usable) where T : PlayableBehaviour
    {
        Playable? best = null;
        float weight = 0f;
        for (int i = 0; i < _inputs.Length; i++)
        {
            var input = _inputs[i];
            if (input == null || input.State != PlayState.Playing || input.Behaviour is not T behaviour) continue;
            float w = _weights[i];
            if (w <= weight || !usable(behaviour)) continue;
            best = input;
            weight = w;
        }
        return best;
    }

    /// <summary>Local time in seconds: a clip's (time − start) × speed + clip-in; a mixer's, the graph's time.</summary>
    public double GetTime()
    {
        if (AtEnd) return Duration;
        var director = Graph.Director;
        if (director == null || !FollowsGraph) return _ownTime;
        double t = director.CurrentTime;
        return IsTimed ? (t - Start) * Scale + ClipIn : t;
    }

    /// <summary>The local time of the evaluation before (equal to the time after a jump).</summary>
    public double GetPreviousTime()
    {
        var director = Graph.Director;
        if (director == null || !FollowsGraph) return _ownPreviousTime;
        double t = director.PreviousTime;
        return IsTimed ? (t - Start) * Scale + ClipIn : t;
    }

    /// <summary>Sets the local time of a playable that belongs to no track (track playables follow the director).</summary>
    public void SetTime(double time)
    {
        _ownPreviousTime = time;
        _ownTime = time;
    }

    /// <summary>A clip playable's local time at its clip's end; a mixer's, the timeline's duration.</summary>
    public double GetDuration() => Duration;

    internal float[] Weights => _weights;

    internal void Connect(int index, Playable input)
    {
        if (index >= _inputs.Length)
        {
            Array.Resize(ref _inputs, index + 1);
            Array.Resize(ref _weights, index + 1);
        }
        _inputs[index] = input;
        _weights[index] = 0f;
        input.Output = this;
    }
}
