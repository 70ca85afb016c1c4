/*
 * Covers two bridges from animation to game code. AnimationEvents turns a command number, given
 * directly or by an event in a clip, into a call of the static playSound hook. AnimatorTraslator
 * passes state entries and exits of the animators that use it to one static event. Because both
 * hooks are static they outlive a test, so the sound tests reset playSound in a finally block and
 * the animator test calls Clear before it subscribes.
 */
using Engine;
using Framework.Tests.Foundation;

namespace Framework.Tests.Render;

public class AnimationBridgeTests
{
    /// <summary>
    /// Number 5 has two entries and the first wins, so "first" plays on channel 1, that entry's
    /// value. Number 6 gives channel 9, number 7 has an entry of another type, and 99 has no entry
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(5, "first", 1u)]
    [InlineData(6, "other", 9u)]
    [InlineData(7, null, 0u)] // a command that is not a sound
    [InlineData(99, null, 0u)]
    public void Commands_play_the_first_sound_of_their_number(int cmd, string? clip, uint channel)
    {
        using var run = new EngineRun();
        var played = new List<(string?, uint)>();
        AnimationEvents.playSound = (c, ch) => played.Add((c?.Name, ch));
        try
        {
            var events = new SceneObject("model").AddComponent<AnimationEvents>();
            events.commands.Add(new AnimationEvents.Command { cmd = 5, clip = new AudioClip("first", 1), value = 1 });
            events.commands.Add(new AnimationEvents.Command { cmd = 5, clip = new AudioClip("second", 1), value = 2 });
            events.commands.Add(new AnimationEvents.Command { cmd = 6, clip = new AudioClip("other", 1), value = 9 });
            events.commands.Add(new AnimationEvents.Command { cmd = 7, type = (AnimationEvents.CommandType)3, clip = new AudioClip("x", 1) });
            events.ExcecuteCmd(cmd);
            Assert.Equal(clip == null ? Array.Empty<(string?, uint)>() : new[] { ((string?)clip, channel) }, played);
            // Without a hook the command must pass quietly. The count stays at what the first call
            // left: 1 for rows that expect a clip, 0 for the others.
            AnimationEvents.playSound = null;
            events.ExcecuteCmd(5);
            Assert.Equal(clip == null ? 0 : 1, played.Count);
        }
        finally
        {
            AnimationEvents.playSound = null;
        }
    }

    [Fact]
    public void Animation_events_reach_the_command_table()
    {
        using var run = new EngineRun();
        var played = new List<string?>();
        AnimationEvents.playSound = (c, _) => played.Add(c?.Name);
        try
        {
            var so = new SceneObject("model");
            var events = so.AddComponent<AnimationEvents>();
            events.commands.Add(new AnimationEvents.Command { cmd = 3, clip = new AudioClip("step", 0.2f) });
            var clip = new AnimationClip("walk", 0.5f);
            // The event finds its method by name on the animated object's components, so nameof
            // keeps it right after a rename. The integer parameter carries the command number,
            // here 3.
            clip.Events.Add(new AnimationEvent { Time = 0.1f, FunctionName = nameof(AnimationEvents.ExcecuteCmd), IntParameter = 3 });
            var animation = so.AddComponent<Animation>();
            animation.AddClip(clip);
            animation.Play("walk");
            run.Step(20);
            // The list holds exactly one entry, so firing the event twice in these 20 frames would
            // fail as well.
            Assert.Equal(new[] { "step" }, played);
        }
        finally
        {
            AnimationEvents.playSound = null;
        }
    }

    [Fact]
    public void State_entries_and_exits_of_every_animator_reach_one_event_until_cleared()
    {
        using var run = new EngineRun();
        // Both states name AnimatorTraslator as a behaviour in plain text, so renaming that class
        // means changing this string too. The "*" transition lets the trigger lead to Attack from
        // any state.
        const string controllerText = """
            {"name": "Hero", "clips": ["idle 1 loop", "attack 1 once"],
             "states": [{"name": "Idle", "clip": "idle", "behaviours": ["AnimatorTraslator"]},
                        {"name": "Attack", "clip": "attack", "behaviours": ["AnimatorTraslator"]}],
             "transitions": [{"from": "*", "to": "Attack", "trigger": "attack"}], "default": "Idle"}
            """;
        Animator Make(string name)
        {
            var a = new SceneObject(name).AddComponent<Animator>();
            a.ControllerText = controllerText;
            return a;
        }
        var seen = new List<string>();
        // Drops handlers left from elsewhere, then subscribes before the animators are made so
        // that their first entry into Idle is recorded.
        AnimatorTraslator.Clear();
        AnimatorTraslator.translateEvent += (e, animator, info) => seen.Add($"{animator.Name} {e} {info.Name}");
        var hero = Make("hero");
        var foe = Make("foe");
        run.Step(2);
        hero.SetTrigger("attack");
        run.Step(2);
        // The exit of the old state comes before the entry of the new one, and foe reports nothing
        // because the trigger was set on hero alone.
        Assert.Equal(new[] { "hero OnEnter Idle", "foe OnEnter Idle", "hero OnExit Idle", "hero OnEnter Attack" }, seen);

        AnimatorTraslator.Clear();
        // foe now leaves Idle just as hero did, but the cleared event has no listener, so the list
        // keeps its 4 entries.
        foe.SetTrigger("attack");
        run.Step(2);
        Assert.Equal(4, seen.Count);
    }
}
