/*
 * Checks clip playback on an object's transform: starting, ending, looping, switching, seeking and
 * copying. MakeAnimated supplies two clips that drive different properties, so a test can tell
 * from the pose which one ran. Poses are then read after a number of 0.1 s steps and compared with
 * the linear curves.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimationTests
{
    private static Engine.Animation MakeAnimated(out SceneObject so, WrapMode wrap = WrapMode.Once)
    {
        so = new SceneObject("w");
        var anim = so.AddComponent<Engine.Animation>();
        // The open clip takes scale x from 0 to 1 in 0.5 s. The close clip below is given no
        // length, so it gets 0.25 s from its last key. The empty path targets the object itself.
        anim.AddClip(new AnimationClip("anim_open", 0.5f) { WrapMode = wrap }
            .SetCurve("", "Transform", "localScale.x", AnimationCurve.Linear(0, 0, 0.5f, 1)));
        anim.AddClip(new AnimationClip("anim_close")
            .SetCurve("", "Transform", "localPosition.y", AnimationCurve.Linear(0, 0, 0.25f, -100)));
        return anim;
    }

    [Fact]
    public void Once_clip_plays_its_length_samples_end_pose_then_stops()
    {
        using var host = new HeadlessHost(0.1f);
        var anim = MakeAnimated(out var so);
        Assert.Equal(0.25f, anim["anim_close"]!.Length);
        Assert.True(anim.Play("anim_open"));
        Assert.True(anim.IsPlaying);
        // Play applies the pose at time 0 at once, before any step.
        Assert.Equal(0f, so.Transform.LocalScale.X);
        host.Step(2);
        // 0.2 s of 0.5 s is 0.4 of the way; the range allows for float rounding.
        Assert.InRange(so.Transform.LocalScale.X, 0.39f, 0.41f);
        // 0.6 s in total passes the end: the final pose stays on the object while the clip's own
        // time returns to 0.
        host.Step(4);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, so.Transform.LocalScale.X);
        Assert.Equal(0f, anim["anim_open"]!.Time);
    }

    [Fact]
    public void Play_unknown_clip_fails_and_play_switches_clips()
    {
        using var host = new HeadlessHost(0.1f);
        var anim = MakeAnimated(out _);
        Assert.False(anim.Play("missing"));
        anim.Play("anim_open");
        anim.Play("anim_close");
        Assert.False(anim.IsPlayingClip("anim_open"));
        Assert.True(anim.IsPlayingClip("anim_close"));
        anim.Stop();
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Rewind_and_normalized_time_move_the_pose()
    {
        using var host = new HeadlessHost(0.1f);
        var anim = MakeAnimated(out var so, WrapMode.Loop);
        anim.Play("anim_open");
        // Setting the time moves the pose without a step, and 1 means the end pose even for a
        // looping clip, not a wrap to 0.
        anim["anim_open"]!.NormalizedTime = 1f;
        Assert.Equal(1f, so.Transform.LocalScale.X);
        anim.Rewind();
        Assert.Equal(0f, so.Transform.LocalScale.X);
        // 0.7 s in a 0.5 s loop leaves 0.2 s, so the scale is 0.4 again.
        host.Step(7);
        Assert.True(anim.IsPlaying); // looping
        Assert.InRange(so.Transform.LocalScale.X, 0.39f, 0.41f);
    }

    [Fact]
    public void Clips_survive_instantiation_and_drive_component_floats()
    {
        using var host = new HeadlessHost(0.1f);
        var anim = MakeAnimated(out var so);
        var copy = EngineObject.Instantiate(so);
        var copyAnim = copy.GetComponent<Engine.Animation>()!;
        Assert.Equal(2, copyAnim.GetClipCount());
        copyAnim.Play("anim_close");
        // 0.5 s is past the 0.25 s clip, so the copy rests at -100, while the source's transform
        // and playback stay untouched.
        host.Step(5);
        Assert.Equal(new Vector3(0, -100, 0), copy.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, so.Transform.LocalPosition);
        Assert.False(anim.IsPlaying);
    }
}
