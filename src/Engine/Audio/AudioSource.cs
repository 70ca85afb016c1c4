namespace Engine;

/// <summary>
/// Plays an audio clip through the host's audio device (<see cref="AudioOutput"/>; silent on a host
/// without one). Every play is recorded (<see cref="PlayCount"/>, <see cref="PlayedClips"/>) and the
/// source reads as playing for the clip's length in unscaled time (for ever while it loops). With
/// <see cref="PlayOnAwake"/> it plays its clip whenever it is enabled; disabling or destroying it
/// stops it.
/// </summary>
public sealed class AudioSource : Script
{
    [Transient] private readonly List<AudioClip> _played = new();
    [Transient] private bool _playing;
    [Transient] private float _playbackTime;
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool PlayOnAwake = true;
    public bool Loop;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the playing clip.</summary>
    public float PlaybackTime => _playbackTime;

    /// <summary>How many plays started on this source.</summary>
    public int PlayCount => _played.Count;

    /// <summary>Every clip this source started, in order.</summary>
    public IReadOnlyList<AudioClip> PlayedClips => _played;

    /// <summary>Plays <see cref="Clip"/> from its start; without a clip nothing plays (a warning).</summary>
    public void Play()
    {
        if (!IsAlive) return;
        if (Clip == null)
        {
            Log.Warning($"AudioSource on {SceneObject.Name} has no clip to play");
            return;
        }
        _played.Add(Clip);
        _playbackTime = 0f;
        _playing = true;
        try
        {
            AudioOutput.Current.Play(this, Clip, _volume);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void Stop()
    {
        bool wasPlaying = _playing;
        _playing = false;
        _playbackTime = 0f;
        if (wasPlaying) AudioOutput.Current.Stop(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnUpdate()
    {
        if (!_playing) return;
        if (Clip == null)
        {
            Stop();
            return;
        }
        _playbackTime += Time.UnscaledDeltaTime;
        if (_playbackTime < Clip.Length) return;
        if (Loop && Clip.Length > 0f)
        {
            _playbackTime %= Clip.Length;
            // The device plays a sound once: each lap starts it again (not a new recorded play).
            AudioOutput.Current.Play(this, Clip, _volume);
        }
        else Stop();
    }
}
