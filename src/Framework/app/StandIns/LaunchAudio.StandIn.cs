using Engine;

namespace FrameWork;

// Stand-in until the engine has audio sources: remembers the launch audio's volume when the object exists.
internal static class LaunchAudio
{
    internal static float? LastVolume;

    public static void SetVolume(SceneObject? launchAudio, float volume)
    {
        if (launchAudio.Alive()) LastVolume = volume;
    }
}
