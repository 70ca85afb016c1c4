/*
 * Checks how clips on a BAnimatorTrack drive the bound Animator: when they set its trigger, and
 * which speed each scale type gives. Each test opens a headless host, builds a director from the
 * JSON of Timeline, binds a Hero animator to the track by name and steps the graph by hand.
 * Triggers and speed are then read from the animator.
 */
using Engine;
using Engine.Hosting;
using Framework.Tests.Support;
using FrameWork;

namespace Framework.Tests.Timeline;

public class AnimatorTrackTests
{
    /// <summary>
    /// The attack clip is 2 long, the length used in the speed sums below, and "fire" is the
    /// trigger that the timeline clips name.
    /// </summary>
    private const string Controller = """
        { "clips": ["attack 2 once; localScale.x 0:1 2:2"], "states": [ { "name": "Idle" }, { "name": "Attack", "clip": "attack" } ],
          "transitions": [ { "to": "Attack", "trigger": "fire" } ] }
        """;

    /// <summary>
    /// The duration is formatted with the invariant culture, because a decimal comma would break
    /// the JSON on some machines.
    /// </summary>
    private static string Timeline(string mode, string scale, double duration, string animation = "attack") => $$"""
        { "tracks": [ { "type": "BAnimatorTrack", "name": "Hero", "clips": [
            { "type": "BAnimatorClip", "start": 0, "duration": {{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
              "fields": { "template": { "clipName": "fire", "animationName": "{{animation}}", "playMode": "{{mode}}", "scaleType": "{{scale}}" } } } ] } ] }
        """;

    private static Animator Hero()
    {
        var animator = new SceneObject("hero").AddComponent<Animator>();
        animator.ControllerText = Controller;
        return animator;
    }

    [Fact]
    public void A_trigger_clip_active_for_30_frames_fires_once_and_logs_once_and_again_after_reentry()
    {
        using var host = new HeadlessHost(1f / 60f);
        using var log = new LogCapture();
        var animator = Hero();
        var director = TimelineFixture.Director(Timeline("Trigger", "GameTime", 1));
        director.Bind("Hero", animator);
        int fired = 0;
        for (int i = 0; i < 30; i++)
        {
            director.PlayableGraph.Evaluate(1f / 60f);
            if (animator.IsTriggerSet("fire")) fired++;
            // Clearing the trigger after each frame makes a second firing visible; otherwise one
            // firing would be counted in all the later frames.
            animator.ResetTrigger("fire");
        }
        Assert.Equal(1, fired);
        Assert.Equal(new[] { "Binder hero Trigger fire,  clip 2" }, log.TextsOf(LogType.Log).Where(l => l.StartsWith("Binder", StringComparison.Ordinal)));
        // Time 2 lies past the clip's end at 1, so this evaluation leaves the clip, and going back
        // to 0 enters it afresh. Without the step outside there would be no second entry to fire
        // on.
        director.Time = 2;
        director.PlayableGraph.Evaluate(0f);
        director.Time = 0;
        director.PlayableGraph.Evaluate(0.1f);
        Assert.True(animator.IsTriggerSet("fire"));
    }

    /// <summary>
    /// Speed is clip length over clip duration: 2 / 4 = 0.5. A duration of 0.05 is raised to 0.1,
    /// so 2 / 0.1 = 20 and not 40. An animation name that the controller lacks gives 0.
    /// </summary>
    [Theory]
    [InlineData(4.0, "attack", 0.5f)]
    [InlineData(0.05, "attack", 20f)]
    [InlineData(4.0, "missing", 0f)]
    public void Flip_to_clip_length_divides_the_clip_length_by_the_clip_duration_of_at_least_a_tenth(double duration, string animation, float speed)
    {
        using var host = new HeadlessHost(1f / 60f);
        var animator = Hero();
        var director = TimelineFixture.Director(Timeline("Trigger", "FlipToClipLength", duration, animation));
        director.Bind("Hero", animator);
        director.PlayableGraph.Evaluate(0.01f);
        Assert.Equal(speed, animator.Speed, 4);
    }

    [Fact]
    public void A_state_clip_never_fires_and_battle_time_scaling_follows_the_scale_frame_by_frame()
    {
        using var host = new HeadlessHost(1f / 60f);
        var animator = Hero();
        var director = TimelineFixture.Director(Timeline("State", "BattleTime", 2));
        director.Bind("Hero", animator);
        director.PlayableGraph.Evaluate(0.1f);
        Assert.False(animator.IsTriggerSet("fire"));
        Assert.Equal(1f, animator.Speed);
        // Each new scale is followed by an evaluation before the speed is read, and the speed
        // equals the current scale, not a product of the successive ones.
        BattleTime.timeScale = 2f;
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Equal(2f, animator.Speed);
        BattleTime.timeScale = 0.5f;
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Equal(0.5f, animator.Speed);
    }
}
