using Engine;

namespace FrameWork;

/// <summary>The launch scene's entry: starts the logger, sets the launch audio's volume and starts the root object.</summary>
public sealed class Launcher : Script
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string LaunchAudioName = "LaunchAudio";

    protected override void OnCreate()
    {
        GameLogger.instance.Start();
        float volume = Math.Clamp(PlayerPreferUtil.GetFloat(MusicVolumeKey, 1f), 0f, 1f);
        var launchAudio = SceneObject.Find(LaunchAudioName)?.GetComponent<AudioSource>();
        if (launchAudio.Alive()) launchAudio!.Volume = volume;
        GameManager.StartUp();
    }
}
