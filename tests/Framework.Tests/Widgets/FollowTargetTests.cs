/*
 * Checks how FollowTarget copies a target's position, scale and rotation, depending on its dynamic
 * and update-once settings and on the scale of its parent. Make builds a target and a configured
 * follower and enables the follower last; the tests then change the target and step frames to see
 * whether the follower still reacts. A separate theory pins down the float comparison.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using FrameWork;
using Framework.Tests.Foundation;

namespace Framework.Tests.Widgets;

public class FollowTargetTests
{
    /// <summary>
    /// Not zero, so a follower that ignored the offset would be seen: a target at (5, 0, 0) puts it
    /// at (5, 1, 0).
    /// </summary>
    private static readonly Vector3 Offset = new(0, 1, 0);

    /// <summary>A follower on an inactive object (so its enable comes after the set-up), under an optional parent.</summary>
    private static (FollowTarget Follower, SceneObject Target, SceneObject? Parent) Make(
        float? parentScale, bool dynamic = false, bool once = false, bool followRotation = false)
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(5, 0, 0);
        // The follower's local scale is this scale divided by the parent's: 2 / 2 gives 1, 2 / 4
        // gives 0.5, and without a parent it stays 2.
        target.Transform.LocalScale = new Vector3(2, 2, 2);
        SceneObject? parent = null;
        if (parentScale is float p)
        {
            parent = new SceneObject("parent");
            parent.Transform.LocalScale = new Vector3(p, p, p);
        }
        var so = new SceneObject("follower");
        if (parent != null) so.Transform.SetParent(parent.Transform);
        so.SetActive(false);
        var follower = so.AddComponent<FollowTarget>();
        // The field is private and found by its name in text. Renaming it still compiles, but
        // GetField then returns null and SetValue throws.
        typeof(FollowTarget).GetField("_followScale", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(follower, true);
        follower.followRotation = followRotation;
        follower.SetTarget(target.Transform);
        follower.SetOffset(Offset);
        follower.SetDynamic(dynamic);
        follower.SetUpdateOnce(once);
        // The component is enabled only here, with target, offset and flags already set.
        // Activating earlier would run the enable step on an unconfigured follower.
        so.SetActive(true);
        return (follower, target, parent);
    }

    /// <summary>
    /// The follower is made static, yet it has to react to changes made after its enable. While the
    /// parent scale is 0 its scale and rotation stay untouched; once the scale is 4 it catches up
    /// in one step, with a local scale of 2 / 4 = 0.5.
    /// </summary>
    [Fact]
    public void A_parent_scaled_to_zero_turns_a_static_follower_dynamic_that_only_moves_until_the_scale_returns()
    {
        using var run = new EngineRun();
        // Under a parent of scale 0 no world position can be reached; only scale and rotation show.
        var (f, target, parent) = Make(parentScale: 0f, followRotation: true);
        Assert.Equal(Vector3.One, f.Transform.LocalScale);

        target.Transform.Position = new Vector3(7, 0, 0);
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        run.Step();
        Assert.Equal(Vector3.One, f.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, f.Transform.LocalRotation);

        parent!.Transform.LocalScale = new Vector3(4, 4, 4);
        run.Step();
        Assert.Equal(new Vector3(7, 1, 0), f.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), f.Transform.LocalScale);
        // The dot product of two unit quaternions nears 1 when they describe the same turn, which
        // allows for rounding.
        Assert.True(Quaternion.Dot(target.Transform.Rotation, f.Transform.Rotation) > 0.9999f, "the dynamic follower did not turn with its target");
    }

    [Fact]
    public void Update_once_places_and_scales_at_enable_then_stays()
    {
        using var run = new EngineRun();
        var (f, target, _) = Make(parentScale: 2f, once: true);
        Assert.Equal(Vector3.One, f.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 1, 0), f.Transform.Position);
        // Moved after the enable, so any later update would pull the follower away from (5, 1, 0).
        target.Transform.Position = new Vector3(-3, 0, 0);
        run.Step(3);
        Assert.Equal(new Vector3(5, 1, 0), f.Transform.Position);
    }

    [Fact]
    public void A_dynamic_follower_without_a_parent_settles_once_the_scale_holds()
    {
        using var run = new EngineRun();
        // Both flags are set: the follower keeps updating until its scale stops changing, and only
        // then does update-once end it. The first step brings the scale to 2; the second finds it
        // unchanged and still takes the move to 9.
        var (f, target, _) = Make(parentScale: null, dynamic: true, once: true);
        run.Step();
        Assert.Equal(new Vector3(2, 2, 2), f.Transform.LocalScale);
        target.Transform.Position = new Vector3(9, 0, 0);
        run.Step(); // the scale held: settled, and with update-once it stops here
        target.Transform.Position = new Vector3(11, 0, 0);
        // Position and scale both change, so a follower still at work would show 11 or 6.
        target.Transform.LocalScale = new Vector3(6, 6, 6);
        run.Step(2);
        Assert.Equal(new Vector3(9, 1, 0), f.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), f.Transform.LocalScale);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_follower_where_it_is()
    {
        using var run = new EngineRun();
        var (f, target, _) = Make(parentScale: null, dynamic: true);
        run.Step();
        // Destroyed after one normal step, so the following frames must neither throw nor move the
        // follower from its last place.
        EngineObject.Destroy(target);
        run.Step(2);
        Assert.Equal(new Vector3(5, 1, 0), f.Transform.Position);
    }

    /// <summary>
    /// The tolerance shrinks with the values, so 1e-10 does not equal 0, and near 1 a gap of 1e-7
    /// passes while 1e-5 does not. The floor matters next to zero: 1e-44 is stored as seven times
    /// the smallest float, below the limit of eight.
    /// </summary>
    [Theory]
    [InlineData(1e-10f, 0f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e-44f, 0f, true)]
    public void Approximately_has_a_floor_of_eight_smallest_floats(float a, float b, bool equal) =>
        Assert.Equal(equal, FollowTarget.Approximately(a, b));
}
