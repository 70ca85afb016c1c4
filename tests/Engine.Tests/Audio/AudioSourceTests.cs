/*
 * Checks the audio source's bookkeeping: whether it is playing, how many plays were started and
 * with which clips. No sound is examined; the host's steps move time on, and a play ends when the
 * clip's length has passed. The tests cover explicit plays, plays started by enabling, and a
 * source without a clip.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_play_is_recorded_and_lasts_the_clip_length_in_unscaled_time()
    {
        using var host = new HeadlessHost(0.1f);
        // With scaled time frozen, only unscaled time can end the clip: 0.2 s is still inside 0.25
        // s, 0.3 s is past it.
        Time.TimeScale = 0f;
        var click = new AudioClip("click", 0.25f);
        var source = new SceneObject("s").AddComponent<AudioSource>();
        Assert.False(source.IsPlaying);
        source.Clip = click;
        source.Play();
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(2, source.PlayCount);
        Assert.Equal(new[] { click, click }, source.PlayedClips);
    }

    [Fact]
    public void Play_on_awake_plays_at_every_enable_and_a_loop_keeps_playing()
    {
        using var host = new HeadlessHost(0.1f);
        var so = new SceneObject("s");
        // Deactivated first, so that the clip and the loop flag are set before the first enable
        // starts a play.
        so.SetActive(false);
        var source = so.AddComponent<AudioSource>();
        source.Clip = new AudioClip("bgm", 0.1f);
        source.Loop = true;
        so.SetActive(true);
        host.Step(5);
        Assert.True(source.IsPlaying);
        so.SetActive(false);
        Assert.False(source.IsPlaying);
        so.SetActive(true);
        // Each activation counts as one play; the laps of the loop add none.
        Assert.Equal(2, source.PlayCount);

        var quiet = new SceneObject("q").AddComponent<AudioSource>();
        quiet.PlayOnAwake = false;
        quiet.Clip = source.Clip;
        quiet.Enabled = false;
        quiet.Enabled = true;
        Assert.Equal(0, quiet.PlayCount);
    }

    [Fact]
    public void Playing_without_a_clip_plays_nothing_and_volume_stays_in_range()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayCount);
        // Volume is clamped to the range 0 to 1.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
    }
}
