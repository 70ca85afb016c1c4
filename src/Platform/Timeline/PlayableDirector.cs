using Engine;

namespace Platform.Timeline;

/// <summary>
/// Plays a timeline on its object: builds the playable graph, owns the timeline's time, the bindings
/// of tracks to scene objects and the table of exposed references. Templates carry the timeline as
/// text (<see cref="TimelineText"/>), the bindings and the references as records. In game-time modes
/// its update evaluates a playing graph by the frame delta; in manual mode only callers do, and it
/// never stops at the end. Destroying it tears its graph down without the stopped event.
/// </summary>
public sealed class PlayableDirector : Script, IExposedPropertyTable
{
    public bool PlayOnAwake = true;
    public DirectorWrapMode ExtrapolationMode = DirectorWrapMode.Hold;
    public DirectorUpdateMode TimeUpdateMode = DirectorUpdateMode.GameTime;

    /// <summary>The timeline as text (see <see cref="TimelineText"/>), parsed once per distinct text and shared.</summary>
    public string TimelineText = string.Empty;

    public List<TrackBindingRecord> Bindings = new();
    public List<ExposedReferenceRecord> References = new();

    [Transient] private TimelineAsset? _asset;
    [Transient] private bool _assetAssigned;
    [Transient] private string? _parsedText;
    [Transient] private PlayableGraph? _graph;
    [Transient] private double _time;
    [Transient] private double _previousTime;
    [Transient] private Dictionary<TrackAsset, EngineObject?>? _bindingMap;
    [Transient] private int _bindingVersion;

    /// <summary>Raised once the director stopped (not when it is destroyed).</summary>
    public event Action<PlayableDirector>? Stopped;

    /// <summary>
    /// The timeline: one assigned in code, else the one of <see cref="TimelineText"/> (read again when
    /// the text changed). Assigning tears the graph down.
    /// </summary>
    public TimelineAsset? PlayableAsset
    {
        get
        {
            if (!_assetAssigned && !string.Equals(_parsedText, TimelineText, StringComparison.Ordinal))
            {
                _parsedText = TimelineText;
                _asset = Platform.Timeline.TimelineText.Parse(TimelineText);
                _bindingMap = null;
                _bindingVersion++;
            }
            return _asset;
        }
        set
        {
            _graph?.TearDown();
            _graph = null;
            _asset = value;
            _assetAssigned = true;
            _bindingMap = null;
            _bindingVersion++;
        }
    }

    public PlayableGraph PlayableGraph => _graph ?? PlayableGraph.Invalid;

    /// <summary>
    /// Seconds into the timeline. Setting it moves the previous time too, so a jump passes no point. Set by a
    /// hook while the graph evaluates, it takes effect once that evaluation is over, so the clips after the
    /// hook still see the step being evaluated.
    /// </summary>
    public double Time
    {
        get => _pendingTime ?? _time;
        set
        {
            if (_graph != null && _graph.IsEvaluating)
            {
                _pendingTime = value;
                return;
            }
            _pendingTime = null;
            JumpTo(value);
        }
    }

    private void JumpTo(double time)
    {
        _time = time;
        _previousTime = time;
    }

    [Transient] private double? _pendingTime;

    /// <summary>Applies a time set by a hook during the evaluation that just ended.</summary>
    internal void ApplyPendingTime()
    {
        if (_pendingTime is not double time) return;
        _pendingTime = null;
        JumpTo(time);
    }

    internal double CurrentTime => _time;

    internal double PreviousTime => _previousTime;

    internal void AdvanceTime(double time)
    {
        _previousTime = _time;
        _time = time;
    }

    public double Duration => PlayableAsset?.Duration ?? 0d;

    public PlayState State => _graph != null && _graph.IsPlaying() ? PlayState.Playing : PlayState.Paused;

    /// <summary>Builds the graph again (not started; playing again when it was playing).</summary>
    public void RebuildGraph()
    {
        bool wasPlaying = State == PlayState.Playing;
        _graph?.TearDown();
        _graph = null;
        var asset = PlayableAsset;
        if (asset == null) return;
        _graph = PlayableGraph.Build(this, asset);
        if (wasPlaying) _graph.Resume();
    }

    /// <summary>Builds the graph when there is none, then starts or resumes it.</summary>
    public void Play()
    {
        if (_graph == null || !_graph.IsValid()) RebuildGraph();
        _graph?.Resume();
    }

    public void Pause() => _graph?.Pause();

    public void Resume() => _graph?.Resume();

    /// <summary>Tears the graph down, rewinds and raises <see cref="Stopped"/>; asked inside a hook, after the evaluation.</summary>
    public void Stop()
    {
        var graph = _graph;
        if (graph == null || !graph.IsValid() || !graph.AskStop()) return;
        graph.TearDown();
        Time = 0d;
        var handlers = Stopped;
        if (handlers == null) return;
        foreach (Action<PlayableDirector> h in handlers.GetInvocationList())
        {
            try
            {
                h(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Evaluates at the current time without moving it.</summary>
    public void Evaluate() => _graph?.Evaluate(0f);

    // ---- bindings ----

    /// <summary>Changes with every change of a binding, so a graph can keep its tracks' bound objects.</summary>
    internal int BindingVersion => _bindingVersion;

    public EngineObject? GetGenericBinding(EngineObject? key)
    {
        if (key is not TrackAsset track) return null;
        return BindingMap.TryGetValue(track, out var value) ? value : null;
    }

    public void SetGenericBinding(EngineObject? key, EngineObject? value)
    {
        if (key is not TrackAsset track) return;
        BindingMap[track] = value;
        _bindingVersion++;
        foreach (var r in Bindings)
            if (r != null && r.Track == track.Name)
            {
                r.Target = value;
                return;
            }
        Bindings.Add(new TrackBindingRecord { Track = track.Name, Target = value });
    }

    public void ClearGenericBinding(EngineObject? key) => SetGenericBinding(key, null);

    private Dictionary<TrackAsset, EngineObject?> BindingMap
    {
        get
        {
            if (_bindingMap != null) return _bindingMap;
            _bindingVersion++;
            _bindingMap = new Dictionary<TrackAsset, EngineObject?>(ReferenceEqualityComparer.Instance);
            var asset = PlayableAsset;
            if (asset == null) return _bindingMap;
            foreach (var r in Bindings)
            {
                if (r == null) continue;
                foreach (var t in asset.Tracks)
                    if (t.Name == r.Track && !_bindingMap.ContainsKey(t))
                    {
                        _bindingMap[t] = r.Target;
                        break;
                    }
            }
            return _bindingMap;
        }
    }

    // ---- exposed references ----

    public EngineObject? GetReferenceValue(string name, out bool isValid)
    {
        foreach (var r in References)
            if (r != null && r.Name == name)
            {
                isValid = true;
                return r.Value;
            }
        isValid = false;
        return null;
    }

    public void SetReferenceValue(string name, EngineObject? value)
    {
        if (string.IsNullOrEmpty(name)) return;
        foreach (var r in References)
            if (r != null && r.Name == name)
            {
                r.Value = value;
                return;
            }
        References.Add(new ExposedReferenceRecord { Name = name, Value = value });
    }

    public void ClearReferenceValue(string name) => References.RemoveAll(r => r == null || r.Name == name);

    // ---- life cycle ----

    protected override void OnCreate()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnUpdate()
    {
        if (TimeUpdateMode == DirectorUpdateMode.Manual || _graph == null || !_graph.IsPlaying()) return;
        float dt = TimeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        double duration = Duration;
        if (duration <= 0d || _time + dt < duration)
        {
            _graph.Evaluate(dt);
            return;
        }
        switch (ExtrapolationMode)
        {
            case DirectorWrapMode.None:
                _graph.Evaluate((float)(duration - _time));
                Stop();
                break;
            case DirectorWrapMode.Hold:
                _graph.Evaluate((float)Math.Max(0d, duration - _time));
                break;
            case DirectorWrapMode.Loop:
                _graph.Evaluate(dt);
                if (_graph.IsValid()) Time = _time % duration;
                break;
        }
    }

    protected override void OnDestroy()
    {
        _graph?.TearDown();
        _graph = null;
    }
}
