/*
 * Checks a handful of small components, each test inside its own EngineRun. The audio button tests
 * click and then look at which AudioSource or hook received the clip. The animation test plays a
 * parsed clip frame by frame and compares the events that reach a listener. The last test covers
 * default values after a reset and which component a static instance points to.
 */
using Engine;
using Engine.UI;
using FrameWork;
using FrameWork.Components;
using Framework.Tests.Foundation;
using Platform.Tweening;
using UI;

namespace Framework.Tests.Widgets;

public class SmallComponentsTests
{
    [Fact]
    public void The_audio_button_plays_through_the_hook_when_set_and_else_through_its_own_source()
    {
        using var run = new EngineRun();
        var clip = new AudioClip("click", 0.2f);
        var so = SceneObject.CreateUI("button");
        var button = so.AddComponent<Button>();
        var audio = so.AddComponent<AudioButton>();
        audio.clip = clip;

        // No hook has been set yet, so the click makes the button get an AudioSource on its own
        // object and play the clip there.
        button.OnClick.Invoke();
        var source = so.GetComponent<AudioSource>();
        Assert.NotNull(source);
        Assert.False(source!.PlayOnAwake);
        Assert.Equal(new[] { clip }, source.PlayedClips);

        var hooked = new List<(AudioClip, uint)>();
        // The hook is a static member shared by the audio buttons, so it is set only after the
        // first button has shown the behaviour without it.
        AudioButton.playSoundClip = (c, ch) => hooked.Add((c, ch));
        var other = SceneObject.CreateUI("other");
        var otherButton = other.AddComponent<Button>();
        var otherAudio = other.AddComponent<AudioButton>();
        otherAudio.clip = clip;
        otherAudio.channel = 3;
        otherButton.OnClick.Invoke();
        Assert.Equal(new[] { (clip, 3u) }, hooked);
        // A source is made only when the button plays for itself; with the hook taking the sound,
        // none may appear.
        Assert.Null(other.GetComponent<AudioSource>());
    }

    /// <summary>
    /// The component relies on a Button on its object for clicks. The missing AudioSource is the
    /// evidence that nothing played, because playing without a hook would have added one.
    /// </summary>
    [Fact]
    public void The_audio_button_without_a_button_never_plays()
    {
        using var run = new EngineRun();
        var so = SceneObject.CreateUI("bare");
        so.AddComponent<AudioButton>().clip = new AudioClip("click", 0.2f);
        run.Host.Click(10, 10);
        Assert.Null(so.GetComponent<AudioSource>());
    }

    private sealed class EventLog : Script
    {
        public readonly List<AnimationEventParamType> Seen = new();
    }

    [Fact]
    public void Clip_events_reach_listeners_in_order_and_none_after_destroy()
    {
        using var run = new EngineRun(0.1f);
        var so = new SceneObject("animated");
        var listener = so.AddComponent<AnimationEventListener>();
        var seen = new List<AnimationEventParamType>();
        // Throws if called, so a failed unsubscribe breaks the test at once.
        Action<AnimationEventParamType> removed = _ => throw new InvalidOperationException("removed listener was called");
        listener.animEvent += seen.Add;
        listener.animEvent += removed;
        listener.animEvent -= removed;
        var anim = so.AddComponent<Engine.Animation>();
        // With 0.1 s frames, the events at 0.15, 0.25 and 0.55 fall between two frames, so one
        // frame may have to deliver several events and must keep them in time order.
        anim.AddClip(AnimationClipText.Parse(
            "c 0.6 loop; @0 OnEventStart; @0.1 OnEvent1; @0.15 OnEvent2; @0.2 OnEvent3; @0.25 OnEvent4; @0.3 OnEventTrigger; @0.55 OnEventStop")!);
        anim.Play("c");
        // Six frames of 0.1 s cover the 0.6 s clip once. The clip loops, but the start event of
        // its second round must not be in the list yet.
        run.Step(6);
        Assert.Equal(new[]
        {
            AnimationEventParamType.Start, AnimationEventParamType.Event1, AnimationEventParamType.Event2,
            AnimationEventParamType.Event3, AnimationEventParamType.Event4, AnimationEventParamType.Trigger,
            AnimationEventParamType.Stop,
        }, seen);

        seen.Clear();
        EngineObject.Destroy(so);
        run.Step(10);
        // The C# object outlives the destroyed component and can still be called directly; even
        // then its listeners must hear nothing.
        listener.OnEvent1();
        Assert.Empty(seen);
    }

    [Fact]
    public void Tuning_holders_defaults_and_the_latest_parameter_instance()
    {
        using var run = new EngineRun();
        var d = ParabolaMoveSetting.Default();
        Assert.Equal((-1f, 1f, Ease.InOutQuad, new System.Numerics.Vector3(1, 0, 0)), (d.duration, d.height, d.easeType, d.heightDir));
        var so = new InteractiveItemParameterSo();
        so.Reset();
        // Reset fills the settings with the defaults; the first and the seventh are compared with
        // a fresh default by value.
        Assert.Equal(d, so.diff1);
        Assert.Equal(d, so.diff7);

        var first = new SceneObject("a").AddComponent<InteractiveItemParameter>();
        Assert.Same(first, InteractiveItemParameter.instance);
        var second = new SceneObject("b").AddComponent<InteractiveItemParameter>();
        // Adding a second component replaces the static instance, so the latest one added wins.
        Assert.Same(second, InteractiveItemParameter.instance);
        // A new holder starts with an empty collection rather than null, on which this assertion
        // would fail.
        Assert.Empty(new SceneObject("c").AddComponent<CommonConfigHolder>().configs);
    }
}
