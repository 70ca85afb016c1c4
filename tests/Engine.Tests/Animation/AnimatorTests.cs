/*
 * Checks the animator's state machine, then the curves and rotations that animation relies on. The
 * controller is a JSON text holding clips, states and transitions; giving it to an Animator and
 * stepping the host enters states, whose behaviours log to a static list. The remaining tests need
 * no animator: they evaluate curves at points that can be worked out by hand and check the results
 * for zero vectors and quaternions.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class RecordingStateBehaviour : AnimatorStateBehaviour
{
    /// <summary>
    /// Static because the animator creates the behaviours from their names and the test holds no
    /// instance; a test has to clear it before use.
    /// </summary>
    public static readonly List<string> Calls = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("enter " + stateInfo.Name);
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("exit " + stateInfo.Name);
}

public class AnimatorTests
{
    /// <summary>
    /// Two clips share the name pulse, so lookup by name has to choose: the first, 0.5 s long,
    /// wins. The behaviour is named once by its short name and once with its namespace, and both
    /// forms must resolve. The "*" lets the transition leave Idle without naming it.
    /// </summary>
    private const string Controller = """
        { "name": "hero",
          "clips": ["idle 1 loop; localScale.x 0:1 1:1", "pulse 0.5 once; localScale.x 0:1 0.25:2 0.5:1", "pulse 2"],
          "states": [ { "name": "Idle", "clip": "idle", "behaviours": ["RecordingStateBehaviour"] },
                      { "name": "Pulse", "clip": "pulse", "speed": 2, "behaviours": ["Engine.Tests.Animation.RecordingStateBehaviour"] } ],
          "transitions": [ { "from": "*", "to": "Pulse", "trigger": "hit" } ],
          "default": "Idle" }
        """;

    [Fact]
    public void Trigger_moves_to_its_state_once_with_hooks_speed_and_reset()
    {
        using var host = new HeadlessHost(0.1f);
        RecordingStateBehaviour.Calls.Clear();
        var so = new SceneObject("hero");
        var animator = so.AddComponent<Animator>();
        animator.ControllerText = Controller;
        host.Step();
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo().Name);
        animator.SetTrigger("hit");
        // The trigger is withdrawn before a step can act on it, so the state stays Idle.
        animator.ResetTrigger("hit");
        host.Step();
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo().Name);

        // Half speed cancels the state's speed of 2. At 0.1 s, between keys 0:1 and 0.25:2, the
        // scale is 1 + 0.1 / 0.25 = 1.4, and the normalized time is 0.1 / 0.5 = 0.2.
        animator.Speed = 0.5f;
        animator.SetTrigger("hit");
        host.Step();
        // 0.1 s at animator speed 0.5 and state speed 2 is 0.1 s into the pulse.
        Assert.Equal(1.4f, so.Transform.LocalScale.X, 4);
        // Taking the transition uses up the trigger.
        Assert.False(animator.IsTriggerSet("hit"));
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Pulse" }, RecordingStateBehaviour.Calls);
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Clip_lengths_are_found_by_name_first_match_and_a_bad_text_gives_no_controller()
    {
        using var host = new HeadlessHost(0.1f);
        var controller = AnimatorController.FromText(Controller)!;
        // Equal texts give the same controller instance, so its users share it.
        Assert.Same(controller, AnimatorController.FromText(Controller));
        Assert.Equal(0.5f, controller.GetClipLength("pulse"));
        Assert.Equal(0f, controller.GetClipLength("missing"));
        Assert.Null(AnimatorController.FromText("{ not json"));
    }

    [Theory]
    [InlineData(0.5f, 0.696f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void Tangents_shape_a_hermite_curve(float t, float expected)
    {
        // The curve leaves 0 with slope pi/2 and reaches 1 with slope 0. At t = 0.5 the Hermite
        // terms give 0.5 + 0.125 * pi/2 = 0.696; at the keys the slopes have no effect.
        var deceleration = new AnimationCurve(new Keyframe(0, 0, -MathF.PI / 2, MathF.PI / 2), new Keyframe(1, 1, 0, 0));
        Assert.Equal(expected, deceleration.Evaluate(t), 3);
    }

    [Fact]
    public void Ease_in_out_is_flat_at_its_ends_and_clip_text_keeps_polylines_and_given_slopes()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // With flat ends the curve is 3t² - 2t³: 0.1875 - 0.03125 = 0.15625 at t = 0.25.
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5);
        // A key of time:value joins its neighbours by straight lines, and two further numbers set
        // its slopes. At 0.25 the x curve therefore gives 0.5 and the y curve 0.15625.
        var clip = AnimationClipText.Parse("c 1 once 30fps; localScale.x 0:0 0.5:1 1:0; localScale.y 0:0:0:0 1:1:0:0")!;
        Assert.Equal(30f, clip.FrameRate);
        Assert.Equal(0.5f, clip.Curves[0].Curve.Evaluate(0.25f), 5);
        Assert.Equal(0.15625f, clip.Curves[1].Curve.Evaluate(0.25f), 5);
        var again = AnimationClipText.Parse(AnimationClipText.Write(clip))!;
        Assert.Equal(30f, again.FrameRate);
        Assert.Equal(0.15625f, again.Curves[1].Curve.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, again.Curves[0].Curve.Evaluate(0.25f), 5);
    }

    [Fact]
    public void Zero_look_vectors_and_zero_quaternions_give_identity()
    {
        using var host = new HeadlessHost(0.1f);
        // A zero vector has no direction and a zero quaternion no length to divide by, so identity
        // stands in for NaN.
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, MathUtil.NormalizeOrIdentity(default));
        var so = new SceneObject("s");
        so.Transform.Rotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, so.Transform.Rotation);
        var look = MathUtil.LookRotation(new Vector3(1, 0, 0));
        // Forward is +Z, so the look rotation must carry it onto the requested +X.
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        Assert.Equal(1f, forward.X, 4);
    }
}
