using Rl = Raylib_cs;

namespace Engine.Hosting.Window;

/// <summary>
/// Plays audio sources through the window library's audio device. Each clip with samples becomes one
/// sound, made on its first play; a source's new play stops its last one. The first play of each clip
/// is written to the log, so a run shows its sound reached the device.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput
{
    private readonly Dictionary<AudioClip, Rl.Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Rl.Sound> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly SilentAudioOutput _noSamples = new("the clip has no samples");

    private RaylibAudio() { }

    /// <summary>The window's audio device, or a silent output (with its reason) when none opens.</summary>
    public static IAudioOutput Open()
    {
        AlsaErrors.Silence();
        Rl.Raylib.InitAudioDevice();
        if (Rl.Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        return new SilentAudioOutput("the audio device could not be opened");
    }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (clip.Samples is not { Length: > 0 })
        {
            _noSamples.Play(source, clip, volume);
            return;
        }
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Upload(clip);
            _sounds[clip] = sound;
            Log.Info($"audio: {clip.Name} ({clip.Length:0.###} s) plays on the audio device");
        }
        Stop(source);
        Rl.Raylib.SetSoundVolume(sound, volume);
        Rl.Raylib.PlaySound(sound);
        _playing[source] = sound;
    }

    public void Stop(AudioSource source)
    {
        if (_playing.Remove(source, out var sound)) Rl.Raylib.StopSound(sound);
    }

    private static unsafe Rl.Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples!;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, short.MinValue, short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Rl.Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Rl.Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (var sound in _sounds.Values)
        {
            Rl.Raylib.StopSound(sound);
            Rl.Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        _playing.Clear();
        Rl.Raylib.CloseAudioDevice();
    }
}
