using Engine;
using Engine.UI;

namespace UI;

/// <summary>Plays a click sound when the button on the same object is clicked.</summary>
public sealed class AudioButton : Script
{
    /// <summary>The game's audio code, when it plays click sounds itself.</summary>
    public delegate void PlaySoundClip(AudioClip clip, uint channel);

    public static PlaySoundClip? playSoundClip;

    public AudioClip? clip;
    public uint channel = 1;

    protected override void OnCreate() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void OnClick()
    {
        if (playSoundClip != null)
        {
            playSoundClip(clip!, channel);
            return;
        }
        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = false;
        source.Play();
    }
}
