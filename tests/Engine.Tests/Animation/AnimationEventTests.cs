using Engine;
using Engine.Hosting;
using Engine.Tests.Templates;

namespace Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// The parameter type decides what a method receives: nothing, the argument as int, string or
    /// float, or the whole event.
    /// </summary>
    private sealed class Receiver : Script
    {
        public readonly List<string> Calls = new();

        private void Begin() => Calls.Add("Begin@" + Engine.Time.FrameCount);
        private void Hit(int amount) => Calls.Add("Hit " + amount);
        private void Say(string text) => Calls.Add("Say " + text);
        private void Scale(float value) => Calls.Add("Scale " + value);
        private void Whole(AnimationEvent e) => Calls.Add("Whole " + e.Time);
        private void End() => Calls.Add("End");
        private void DestroyMe() => Destroy(SceneObject);
    }

    /// <summary>
    /// Engine.Animation is written in full because plain Animation would mean the enclosing
    /// namespace here.
    /// </summary>
    private static (Engine.Animation Anim, Receiver Receiver) Make(string clipText)
    {
        var so = new SceneObject("animated");
        var receiver = so.AddComponent<Receiver>();
        var anim = so.AddComponent<Engine.Animation>();
        anim.AddClip(AnimationClipText.Parse(clipText)!);
        return (anim, receiver);
    }

    [Fact]
    public void Events_fire_in_time_order_once_each_with_the_argument_their_method_takes()
    {
        using var host = new HeadlessHost(0.1f);
        // End is written first but expected last, so events are ordered by time, while the two at
        // 0.2 keep their written order. Ten steps cover twice the clip's length, so a repeated
        // event would show.
        var (anim, r) = Make("c 0.5 once; @0.5 End; @0.2 Hit 7; @0.2 Say hi; @0 Begin; @0.3 Scale 1.5; @0.3 Whole");
        anim.Play("c");
        host.Step(10);
        Assert.Equal(new[] { "Begin@1", "Hit 7", "Say hi", "Scale 1.5", "Whole 0.3", "End" }, r.Calls);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_lap_even_several_laps_in_one_step()
    {
        using var host = new HeadlessHost(0.1f);
        var (anim, r) = Make("c 0.4 loop; @0 Begin; @0.25 End");
        anim.Play("c");
        // End falls at 0.25 and 0.65 s and Begin at 0 and 0.4 s; the Begin of a third lap, due at
        // 0.8 s, is not expected yet.
        host.Step(8); // 0.8 s: two laps
        Assert.Equal(2, r.Calls.Count(c => c == "End"));
        Assert.Equal(2, r.Calls.Count(c => c.StartsWith("Begin", StringComparison.Ordinal)));

        host.FrameStep = 0.25f; // four laps at once
        // One 0.25 s step over a 0.0625 s clip passes 0.03125 four times; these binary fractions
        // are exact in a float.
        var (fast, f) = Make("f 0.0625 loop; @0.03125 End");
        fast.Play("f");
        host.Step();
        Assert.Equal(4, f.Calls.Count(c => c == "End"));
    }

    [Fact]
    public void No_event_reaches_a_destroyed_object_nor_follows_the_event_that_destroyed_it()
    {
        using var host = new HeadlessHost(0.1f);
        // Both events fall due in the first step. DestroyMe logs nothing, so an empty list shows
        // that End was dropped after it.
        var (anim, r) = Make("c 1 once; @0.05 DestroyMe; @0.05 End");
        anim.Play("c");
        host.Step(3);
        Assert.Empty(r.Calls);

        var (anim2, r2) = Make("d 1 loop; @0.15 End");
        anim2.Play("d");
        // Destroyed after Play but before any step: the 0.5 s that follow would otherwise pass the
        // event at 0.15.
        EngineObject.Destroy(anim2.SceneObject);
        host.Step(5);
        Assert.Empty(r2.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_is_a_warning_and_the_clip_plays_on()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var (anim, r) = Make("c 0.3 once; @0.1 Missing; @0.2 End");
        anim.Play("c");
        host.Step(4);
        Assert.Equal(new[] { "End" }, r.Calls);
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("'Missing'"));
    }

    [Fact]
    public void Clip_text_carries_events_both_ways()
    {
        var clip = AnimationClipText.Parse("c 1 loop; localScale.x 0:0 1:1; @0.5 Hit 3")!;
        var again = AnimationClipText.Parse(AnimationClipText.Write(clip))!;
        var e = Assert.Single(again.Events);
        // The single argument "3" is available as text, int and float alike.
        Assert.Equal((0.5f, "Hit", "3", 3, 3f), (e.Time, e.FunctionName, e.StringParameter, e.IntParameter, e.FloatParameter));
        // One unreadable event time rejects the whole clip with null.
        Assert.Null(AnimationClipText.Parse("c 1; @x Hit"));
    }
}
