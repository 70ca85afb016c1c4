namespace Engine;

/// <summary>
/// A particle effect as far as timelines drive it: a playback time that runs at
/// <see cref="SimulationSpeed"/> while playing. Nothing is emitted or drawn.
/// </summary>
public sealed class ParticleSystem : Script
{
    /// <summary>Multiplies the frame delta while the system plays.</summary>
    public float SimulationSpeed = 1f;

    public bool PlayOnAwake;

    [Transient] private bool _playing;
    [Transient] private float _time;

    public bool IsPlaying => _playing;

    /// <summary>Seconds of playback since the last start.</summary>
    public float Time
    {
        get => _time;
        set => _time = Math.Max(0f, value);
    }

    public void Play() => _playing = true;

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop()
    {
        _playing = false;
        _time = 0f;
    }

    public void Pause() => _playing = false;

    protected override void OnCreate()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnUpdate()
    {
        if (_playing) _time += Engine.Time.DeltaTime * SimulationSpeed;
    }
}
