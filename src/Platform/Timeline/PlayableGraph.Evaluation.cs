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
            bool changed = SetWeights(time);
            if (changed)
                for (int t = 0; t < _tracks.Length; t++) LeaveAndEnter(_tracks[t], deltaTime);
            if (_bindingVersion != director.BindingVersion)
            {
                RefreshBindings(director);
                changed = true;
            }
            if (changed || _callCount == 0) BuildCalls();
            Prepare(deltaTime);
            // Processing reads the bound objects as they are now, also when a preparation changed one.
            if (_bindingVersion != director.BindingVersion)
            {
                RefreshBindings(director);
                BuildCalls();
            }
            Process(deltaTime);
        }
        finally
        {
            _evaluating = false;
            director.ApplyPendingTime();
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

    private int _bindingVersion = -1;

    /// <summary>The playing clips of every track in input order, each track's mixer after them.</summary>
    private void BuildCalls()
    {
        int n = 0;
        for (int t = 0; t < _tracks.Length; t++)
        {
            var track = _tracks[t];
            var weights = track.Mixer.Weights;
            for (int k = 0; k < track.ActiveCount; k++)
            {
                int i = track.ActiveList[k];
                var p = track.Clips[i];
                _calls[n++] = new Call { Playable = p, Behaviour = p.Behaviour, Weights = weights, Index = i, Bound = track.Bound };
            }
            _calls[n++] = new Call { Playable = track.Mixer, Behaviour = track.Mixer.Behaviour, Weights = null, Bound = track.Bound };
        }
        _callCount = n;
    }

    // One guard around the whole pass: a hook that throws is logged and the pass goes on after it.
    private void Prepare(float deltaTime)
    {
        int k = 0;
        while (k < _callCount)
        {
            try
            {
                for (; k < _callCount; k++)
                {
                    ref readonly var c = ref _calls[k];
                    c.Behaviour?.PrepareFrame(c.Playable, new FrameData(deltaTime, c.Weights == null ? 1f : c.Weights[c.Index], PlayState.Playing));
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
                k++;
            }
        }
    }

    private void Process(float deltaTime)
    {
        int k = 0;
        while (k < _callCount)
        {
            try
            {
                for (; k < _callCount; k++)
                {
                    ref readonly var c = ref _calls[k];
                    c.Behaviour?.ProcessFrame(c.Playable, new FrameData(deltaTime, c.Weights == null ? 1f : c.Weights[c.Index], PlayState.Playing), c.Bound);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
                k++;
            }
        }
    }

    // The bound objects are read from the director whenever one of its bindings changed.
    private void RefreshBindings(PlayableDirector director)
    {
        for (int t = 0; t < _tracks.Length; t++) _tracks[t].Bound = director.GetGenericBinding(_tracks[t].Track);
        _bindingVersion = director.BindingVersion;
    }

    /// <summary>Weights and which clips are active; true when some clip is to be left or entered.</summary>
    private bool SetWeights(double time)
    {
        bool changed = false;
        for (int t = 0; t < _tracks.Length; t++)
        {
            var track = _tracks[t];
            if (time >= track.LastTime && time < track.NextChange)
            {
                track.LastTime = time;
                if (!track.ActiveRamps) continue;
            }
            else
            {
                changed |= time >= track.LastTime ? StepForward(track, time) : Rescan(track, time);
                track.LastTime = time;
                Settle(track);
            }
            var weights = track.Mixer.Weights;
            var timing = track.Timing;
            var list = track.ActiveList;
            for (int k = 0; k < track.ActiveCount; k++)
            {
                int i = list[k];
                ref readonly var c = ref timing[i];
                weights[i] = c.InRamp > 0d || c.OutRamp > 0d ? Weight(in c, time) : 1f;
            }
        }
        return changed;
    }

    /// <summary>When the track's active set can next change going forward, and whether an active clip ramps.</summary>
    private static void Settle(TrackInstance track)
    {
        double next = track.Next < track.Order.Length ? track.Timing[track.Order[track.Next]].Start : double.PositiveInfinity;
        bool ramps = false;
        for (int k = 0; k < track.ActiveCount; k++)
        {
            ref readonly var c = ref track.Timing[track.ActiveList[k]];
            next = Math.Min(next, c.End);
            ramps |= c.InRamp > 0d || c.OutRamp > 0d;
        }
        track.NextChange = next;
        track.ActiveRamps = ramps;
    }

    // Between evaluations a clip is playing exactly when it is in the active list.
    private static bool StepForward(TrackInstance track, double time)
    {
        bool changed = false;
        var timing = track.Timing;
        var list = track.ActiveList;
        var weights = track.Mixer.Weights;
        for (int k = track.ActiveCount - 1; k >= 0; k--)
        {
            int i = list[k];
            if (time < timing[i].End) continue;
            track.Active[i] = false;
            weights[i] = 0f;
            Array.Copy(list, k + 1, list, k, track.ActiveCount - k - 1);
            track.ActiveCount--;
            changed = true;
        }
        var order = track.Order;
        while (track.Next < order.Length && timing[order[track.Next]].Start <= time)
        {
            int i = order[track.Next++];
            // A clip that started and ended within the step never activates.
            if (time >= timing[i].End) continue;
            track.Active[i] = true;
            int at = track.ActiveCount;
            while (at > 0 && list[at - 1] > i)
            {
                list[at] = list[at - 1];
                at--;
            }
            list[at] = i;
            track.ActiveCount++;
            changed = true;
        }
        return changed;
    }

    private static bool Rescan(TrackInstance track, double time)
    {
        bool changed = false;
        var timing = track.Timing;
        var weights = track.Mixer.Weights;
        track.ActiveCount = 0;
        for (int i = 0; i < timing.Length; i++)
        {
            bool on = time >= timing[i].Start && time < timing[i].End;
            if (on) track.ActiveList[track.ActiveCount++] = i;
            else weights[i] = 0f;
            if (on != track.Active[i]) changed = true;
            track.Active[i] = on;
        }
        int next = 0;
        while (next < track.Order.Length && timing[track.Order[next]].Start <= time) next++;
        track.Next = next;
        return changed;
    }

    private static float Weight(in ClipTiming c, double time)
    {
        double w = 1d;
        if (c.InRamp > 0d) w = Math.Min(w, Math.Clamp((time - c.Start) / c.InRamp, 0d, 1d));
        if (c.OutRamp > 0d) w = Math.Min(w, Math.Clamp((c.End - time) / c.OutRamp, 0d, 1d));
        return (float)w;
    }

    private static void LeaveAndEnter(TrackInstance track, float deltaTime)
    {
        var clips = track.Clips;
        var active = track.Active;
        for (int i = 0; i < clips.Length; i++)
        {
            var p = clips[i];
            if (p.State != PlayState.Playing || active[i]) continue;
            p.AtEnd = true;
            CallPrepare(p, new FrameData(deltaTime, 0f, PlayState.Playing));
            p.State = PlayState.Paused;
            CallPause(p, new FrameData(deltaTime, 0f, PlayState.Paused));
            p.AtEnd = false;
        }
        var weights = track.Mixer.Weights;
        for (int i = 0; i < clips.Length; i++)
        {
            var p = clips[i];
            if (p.State != PlayState.Paused || !active[i]) continue;
            p.State = PlayState.Playing;
            CallPlay(p, new FrameData(deltaTime, weights[i], PlayState.Playing));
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
        Director?.ApplyPendingTime();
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
