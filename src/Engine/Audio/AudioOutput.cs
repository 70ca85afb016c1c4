namespace Engine;

/// <summary>Where audio sources' plays are heard; each host brings its own.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> for <paramref name="source"/> (a new play replaces the source's last one).</summary>
    void Play(AudioSource source, AudioClip clip, float volume);

    void Stop(AudioSource source);
}

/// <summary>
/// The audio device audio sources play through. Every host starts silent (plays are still recorded
/// on the sources); the window host replaces it with its window library's audio device when one
/// opens.
/// </summary>
public static class AudioOutput
{
    private static IAudioOutput _output = new SilentAudioOutput("no audio device on this host");

    public static IAudioOutput Current => _output;

    internal static void Use(IAudioOutput output)
    {
        if (!ReferenceEquals(_output, output)) _output.Dispose();
        _output = output;
    }

    internal static void Reset(string reason = "no audio device on this host") => Use(new SilentAudioOutput(reason));
}

/// <summary>Plays nothing; says so in one log line, at the first play.</summary>
public sealed class SilentAudioOutput(string reason) : IAudioOutput
{
    private bool _told;

    public string Reason { get; } = reason;

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (_told) return;
        _told = true;
        Log.Info($"audio: {clip.Name} and later plays are silent ({Reason})");
    }

    public void Stop(AudioSource source) { }

    public void Dispose() { }
}
