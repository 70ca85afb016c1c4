namespace Engine;

/// <summary>
/// Clip-based animation: named clips with curves, one playing at a time. <see cref="Play(string)"/>
/// starts a clip from its current time (rewind first to start over); a clip that plays once samples
/// its last pose at the end, stops and rewinds; a looping clip wraps; a clamped one holds its end.
/// Clip events fire after the pose of their frame, once each time the playing time crosses them
/// (from the step's start time up to, not including, its end time; the clip's end is included
/// when the step reaches it), so a looping clip fires them again on every lap.
/// </summary>
public sealed class Animation : Script
{
    /// <summary>The clips this component can play, by their names.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>Clips in their text form (see <see cref="AnimationClipText"/>), as templates carry them.</summary>
    public List<string> ClipTexts = new();

    /// <summary>The clip of <see cref="Play()"/>; the first clip when unset.</summary>
    public AnimationClip? Clip;

    [Transient] private Dictionary<string, AnimationState>? _states;

    // A snapshot of the states, so a clip event may add clips while the states advance.
    [Transient] private AnimationState[]? _stateSnapshot;

    private Dictionary<string, AnimationState> States
    {
        get
        {
            if (_states != null) return _states;
            _states = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
            foreach (var text in ClipTexts)
            {
                var parsed = text == null ? null : AnimationClipText.Parse(text);
                if (parsed != null && !Clips.Exists(c => c?.Name == parsed.Name)) Clips.Add(parsed);
            }
            foreach (var clip in Clips)
                if (clip != null && !string.IsNullOrEmpty(clip.Name)) _states.TryAdd(clip.Name, new AnimationState(this, clip.Name, clip));
            return _states;
        }
    }

    public AnimationClip? DefaultClip
    {
        get
        {
            _ = States;
            return Clip ?? (Clips.Count > 0 ? Clips[0] : null);
        }
    }

    public AnimationState? this[string name] => GetState(name);

    public AnimationState? GetState(string name) =>
        name != null && States.TryGetValue(name, out var s) ? s : null;

    public int GetClipCount() => States.Count;

    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (clip.Name != name) clip = new AnimationClip(name, clip.Length) { WrapMode = clip.WrapMode, FrameRate = clip.FrameRate, Curves = clip.Curves, Events = clip.Events };
        Clips.RemoveAll(c => c.Name == name);
        Clips.Add(clip);
        States[name] = new AnimationState(this, name, clip);
        _stateSnapshot = null;
    }

    public bool IsPlaying
    {
        get
        {
            if (_states == null) return false;
            foreach (var s in _states.Values)
                if (s.Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => GetState(name)?.Enabled == true;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        var clip = DefaultClip;
        return clip != null && Play(clip.Name);
    }

    /// <summary>Plays the named clip, stopping the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state == null) return false;
        foreach (var s in States.Values)
            if (s != state) StopState(s);
        state.Enabled = true;
        SampleState(state);
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the current pose stays.</summary>
    public void Stop()
    {
        if (_states == null) return;
        foreach (var s in _states.Values) StopState(s);
    }

    public void Stop(string name)
    {
        var s = GetState(name);
        if (s != null) StopState(s);
    }

    /// <summary>Rewinds every clip to its start (a playing clip shows its first pose at once).</summary>
    public void Rewind()
    {
        if (_states == null) return;
        foreach (var s in _states.Values) RewindState(s);
    }

    public void Rewind(string name)
    {
        var s = GetState(name);
        if (s != null) RewindState(s);
    }

    /// <summary>Applies the poses of the playing clips at their current times.</summary>
    public void Sample()
    {
        if (_states == null) return;
        foreach (var s in _states.Values)
            if (s.Enabled) SampleState(s);
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.SetTimeSilently(0f);
    }

    private void RewindState(AnimationState s)
    {
        s.SetTimeSilently(0f);
        if (s.Enabled) SampleState(s);
    }

    internal void SampleState(AnimationState s)
    {
        if (!IsAlive) return;
        s.Clip.Sample(SceneObject, Math.Clamp(s.Time, 0f, s.Length));
    }

    protected override void OnUpdate() => Advance(Engine.Time.DeltaTime);

    /// <summary>Moves the playing clips on by <paramref name="seconds"/>.</summary>
    internal void Advance(float seconds)
    {
        if (_states == null) return;
        _stateSnapshot ??= _states.Values.ToArray();
        foreach (var s in _stateSnapshot)
        {
            if (!s.Enabled || !IsAlive) continue;
            float length = s.Length;
            float from = s.Time;
            float t = from + seconds * s.Speed;
            if (t < length || length <= 0f && s.WrapMode == WrapMode.Loop)
            {
                s.SetTimeSilently(t);
                SampleState(s);
                FireEvents(s, from, t, includeEnd: false);
                continue;
            }
            switch (s.WrapMode)
            {
                case WrapMode.Loop:
                    s.SetTimeSilently(t % length);
                    SampleState(s);
                    FireLoopEvents(s, from, t, length);
                    break;
                case WrapMode.ClampForever:
                    s.SetTimeSilently(length);
                    SampleState(s);
                    FireEvents(s, from, length, includeEnd: true);
                    break;
                default:
                    s.SetTimeSilently(length);
                    SampleState(s);
                    FireEvents(s, from, length, includeEnd: true);
                    if (s.Time >= length) StopState(s);
                    break;
            }
        }
    }

    /// <summary>Bounds the laps replayed in one step, so a huge step on a tiny clip cannot stall the frame.</summary>
    private const int MaxLapsPerStep = 1000;

    private void FireLoopEvents(AnimationState s, float from, float to, float length)
    {
        if (s.Clip.Events.Count == 0) return;
        int laps = (int)Math.Min(MathF.Floor(to / length), MaxLapsPerStep);
        if (!FireEvents(s, from, length, includeEnd: true)) return;
        for (int lap = 1; lap < laps; lap++)
            if (!FireEvents(s, 0f, length, includeEnd: true)) return;
        FireEvents(s, 0f, to % length, includeEnd: false);
    }

    /// <summary>Fires the events in [from, to) (or [from, to]); false once the component or its clip stopped listening.</summary>
    private bool FireEvents(AnimationState s, float from, float to, bool includeEnd)
    {
        var events = s.Clip.Events;
        if (events.Count == 0 || to < from) return true;
        foreach (var e in events.OrderBy(e => e.Time).ToArray())
        {
            if (e == null || e.Time < from || e.Time > to || !includeEnd && e.Time == to) continue;
            if (!IsAlive || !s.Enabled) return false;
            if (string.IsNullOrEmpty(e.FunctionName) || !AnimationEventDispatch.Fire(SceneObject, e))
                Log.Warning($"animation event '{e.FunctionName}' of clip {s.Name} on {SceneObject.Name} has no receiver");
        }
        return IsAlive && s.Enabled;
    }
}
