using Engine;

namespace Platform.Timeline;

public sealed partial class PlayableGraph
{
    /// <summary>
    /// Advances the director's time by <paramref name="deltaTime"/> and evaluates once. A graph that
    /// has not started starts first; a paused or destroyed graph does nothing. A pause or stop asked
    /// for by a hook takes effect once this evaluation is over.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        var director = Director;
        if (!_valid || _evaluating || _paused || director == null) return;
        if (!_started) Start();
        if (!_valid || _paused) return;
        _evaluating = true;
        try
        {
            double previous = director.CurrentTime;
            double time = previous + deltaTime;
            director.AdvanceTime(time);
            SetTimesAndWeights(previous, time);
            for (int t = 0; t < _tracks.Length; t++) LeaveAndEnter(_tracks[t], time, deltaTime);
            for (int t = 0; t < _tracks.Length; t++)
            {
                var track = _tracks[t];
                for (int i = 0; i < track.Clips.Length; i++)
                {
                    var p = track.Clips[i];
                    if (p.State == PlayState.Playing) CallPrepare(p, new FrameData(deltaTime, track.Mixer.GetInputWeight(i), PlayState.Playing));
                }
                CallPrepare(track.Mixer, new FrameData(deltaTime, 1f, PlayState.Playing));
            }
            for (int t = 0; t < _tracks.Length; t++)
            {
                var track = _tracks[t];
                object? bound = director.GetGenericBinding(track.Track);
                for (int i = 0; i < track.Clips.Length; i++)
                {
                    var p = track.Clips[i];
                    if (p.State == PlayState.Playing) CallProcess(p, new FrameData(deltaTime, track.Mixer.GetInputWeight(i), PlayState.Playing), bound);
                }
                CallProcess(track.Mixer, new FrameData(deltaTime, 1f, PlayState.Playing), bound);
            }
        }
        finally
        {
            _evaluating = false;
        }
        if (_stopAsked)
        {
            _stopAsked = false;
            _pauseAsked = false;
            director.Stop();
        }
        else if (_pauseAsked)
        {
            _pauseAsked = false;
            Pause();
        }
    }

    private void SetTimesAndWeights(double previous, double time)
    {
        for (int t = 0; t < _tracks.Length; t++)
        {
            var track = _tracks[t];
            track.Mixer.PreviousLocalTime = previous;
            track.Mixer.LocalTime = time;
            for (int i = 0; i < track.Clips.Length; i++)
            {
                var clip = track.Data[i];
                var p = track.Clips[i];
                p.PreviousLocalTime = clip.ToLocalTime(previous);
                p.LocalTime = clip.ToLocalTime(time);
                track.Mixer.SetInputWeight(i, clip.IsActiveAt(time) ? Weight(clip, time, track.InRamp[i], track.OutRamp[i]) : 0f);
            }
        }
    }

    private static float Weight(TimelineClip clip, double time, double inRamp, double outRamp)
    {
        double w = 1d;
        if (inRamp > 0d) w = Math.Min(w, Math.Clamp((time - clip.Start) / inRamp, 0d, 1d));
        if (outRamp > 0d) w = Math.Min(w, Math.Clamp((clip.End - time) / outRamp, 0d, 1d));
        return (float)w;
    }

    private void LeaveAndEnter(TrackInstance track, double time, float deltaTime)
    {
        for (int i = 0; i < track.Clips.Length; i++)
        {
            var p = track.Clips[i];
            if (p.State != PlayState.Playing || track.Data[i].IsActiveAt(time)) continue;
            p.LocalTime = p.Duration;
            CallPrepare(p, new FrameData(deltaTime, 0f, PlayState.Playing));
            p.State = PlayState.Paused;
            CallPause(p, new FrameData(deltaTime, 0f, PlayState.Paused));
        }
        for (int i = 0; i < track.Clips.Length; i++)
        {
            var p = track.Clips[i];
            if (p.State != PlayState.Paused || !track.Data[i].IsActiveAt(time)) continue;
            p.State = PlayState.Playing;
            CallPlay(p, new FrameData(deltaTime, track.Mixer.GetInputWeight(i), PlayState.Playing));
        }
    }

    /// <summary>Graph start on every behaviour, then behaviour play on the mixers.</summary>
    internal void Start()
    {
        if (!_valid || _started) return;
        _started = true;
        _paused = false;
        for (int i = 0; i < _playables.Count; i++) CallGraphStart(_playables[i]);
        for (int t = 0; t < _tracks.Length; t++) CallPlay(_tracks[t].Mixer, new FrameData(0f, 1f, PlayState.Playing));
    }

    /// <summary>Behaviour pause on every playing playable; the graph then evaluates no more until resumed.</summary>
    internal void Pause()
    {
        if (!_valid) return;
        if (_evaluating)
        {
            _pauseAsked = true;
            return;
        }
        if (_paused) return;
        _paused = true;
        if (!_started) return;
        for (int i = 0; i < _playables.Count; i++)
        {
            var p = _playables[i];
            if (p.State == PlayState.Playing) CallPause(p, new FrameData(0f, WeightOf(p), PlayState.Paused));
        }
    }

    /// <summary>Starts a graph that has not started; resumes a paused one with behaviour play on every playing playable.</summary>
    internal void Resume()
    {
        if (!_valid) return;
        if (!_started)
        {
            Start();
            return;
        }
        if (!_paused) return;
        _paused = false;
        _pauseAsked = false;
        for (int i = 0; i < _playables.Count; i++)
        {
            var p = _playables[i];
            if (p.State == PlayState.Playing) CallPlay(p, new FrameData(0f, WeightOf(p), PlayState.Playing));
        }
    }

    /// <summary>False while evaluating: the stop is then done once the evaluation is over.</summary>
    internal bool AskStop()
    {
        if (!_evaluating) return true;
        _stopAsked = true;
        return false;
    }

    /// <summary>Pause, graph stop (when it started), playable destruction in creation order; the graph is then invalid.</summary>
    internal void TearDown()
    {
        if (!_valid) return;
        _evaluating = false;
        if (_started && !_paused) Pause();
        if (_started)
            for (int i = 0; i < _playables.Count; i++) CallGraphStop(_playables[i]);
        for (int i = 0; i < _playables.Count; i++)
        {
            CallDestroy(_playables[i]);
            _playables[i].Destroyed = true;
        }
        _valid = false;
    }

    private static float WeightOf(Playable p)
    {
        var output = p.Output;
        if (output == null) return 1f;
        for (int i = 0; i < output.GetInputCount(); i++)
            if (output.GetInput(i) == p) return output.GetInputWeight(i);
        return 0f;
    }
}
