/*
 * Tests how CameraBrain carries a real camera from one virtual camera to another. Rig builds the
 * scene: two shots with different position, rotation and field of view, and a director whose track
 * is bound to the brain. Advance then moves time in two steps, first the timeline graph, which
 * picks the live virtual camera, then the brain, which applies the cut or blend to the camera. One
 * test skips the timeline and queries the blend lookup directly.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Platform.CameraRig;
using Platform.Timeline;

namespace Platform.Tests.CameraRig;

public class CameraBrainTests
{
    /// <summary>
    /// Places a virtual camera turned about the vertical axis; the yaw is given in degrees and
    /// converted to radians for the quaternion.
    /// </summary>
    private static VirtualCamera Shot(string name, Vector3 at, float yawDegrees, float fov)
    {
        var vc = new SceneObject(name).AddComponent<VirtualCamera>();
        vc.Transform.Position = at;
        vc.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        vc.FieldOfView = fov;
        return vc;
    }

    /// <summary>A brain on a camera, driven by a track of two shots: "wide" for [0, 1), "close" for [1, 3).</summary>
    private static (CameraBrain Brain, Camera Camera, PlayableDirector Director, VirtualCamera Wide, VirtualCamera Close) Rig(CameraBlendSettings? blends)
    {
        // The two shots differ in position, yaw and field of view, so that a blend has to move all
        // three, and their midpoints come out as round numbers.
        var wide = Shot("wide", new Vector3(0, 0, -10), 0, 60);
        var close = Shot("close", new Vector3(4, 2, -2), 90, 30);
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        var brain = cameraObject.AddComponent<CameraBrain>();
        // In manual mode the camera moves when ManualUpdate is called, which lets Advance choose
        // the exact time step.
        brain.UpdateMode = CameraBrainUpdateMode.Manual;
        brain.CustomBlends = blends;
        var director = TwoShotTimeline.Director("wide", wide, "close", close, secondSeconds: 2);
        director.SetGenericBinding(director.PlayableAsset!.Tracks[0], brain);
        // Rebuilt once the brain and both camera references are set, so the graph being evaluated
        // was made with them in place.
        director.RebuildGraph();
        return (brain, camera, director, wide, close);
    }

    /// <summary>
    /// The order matters: the graph chooses the live camera and the brain then follows it. Swapped,
    /// the brain would work with the choice of the previous step.
    /// </summary>
    private static void Advance(PlayableDirector director, CameraBrain brain, float seconds)
    {
        director.PlayableGraph.Evaluate(seconds);
        brain.ManualUpdate(seconds);
    }

    [Fact]
    public void A_named_blend_moves_the_camera_from_one_shot_to_the_next_eased_and_a_cut_jumps()
    {
        using var host = new HeadlessHost();
        var blends = CameraBlendSettings.FromJson("""{"blends": [{"from": "wide", "to": "close", "style": "EaseInOut", "time": 1}]}""");
        var (brain, camera, director, wide, close) = Rig(blends);

        Advance(director, brain, 0.5f);
        Assert.Equal(wide.Transform.Position, camera.Transform.Position); // the first shot is taken at once
        Advance(director, brain, 0.5f);                                    // "close" goes live: the blend starts
        Assert.True(brain.IsBlending);
        Assert.Equal(wide.Transform.Position, camera.Transform.Position);

        Advance(director, brain, 0.25f);
        // One quarter of the one-second blend has passed. The expected position uses the eased
        // fraction, which must lie below 0.25 because EaseInOut starts slowly.
        float quarter = blends.CustomBlends[0].Blend.Ease(0.25f);
        Assert.True(quarter < 0.25f, "eased in");
        AssertNear(Vector3.Lerp(wide.Transform.Position, close.Transform.Position, quarter), camera.Transform.Position);

        Advance(director, brain, 0.25f);                                   // the midpoint
        AssertNear(new Vector3(2, 1, -6), camera.Transform.Position);
        // Halfway the ease gives one half, so the field of view is (60 + 30) / 2 = 45, just as the
        // position is the mean of both shots.
        Assert.Equal(45f, camera.FieldOfView, 0.01f);
        var halfTurn = Quaternion.Slerp(wide.Transform.Rotation, close.Transform.Rotation, 0.5f);
        // A quaternion and its negative stand for the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(halfTurn, camera.Transform.Rotation)) > 0.9999f);

        // This completes the full second of the blend, so the camera must equal the close shot
        // exactly, without tolerance.
        Advance(director, brain, 0.5f);
        Assert.False(brain.IsBlending);
        Assert.Equal((close.Transform.Position, 30f), (camera.Transform.Position, camera.FieldOfView));

        // The live camera moving keeps the real camera on it.
        close.Transform.Position = new Vector3(5, 5, 5);
        // Timeline time is now 2.1, still inside the close shot, and the camera follows the moved
        // shot without a new blend.
        Advance(director, brain, 0.1f);
        Assert.Equal(close.Transform.Position, camera.Transform.Position);
    }

    [Fact]
    public void Without_a_named_blend_the_camera_cuts_and_a_disabled_brain_leaves_it()
    {
        using var host = new HeadlessHost();
        // The only blend runs from close to wide, the opposite of the change that happens here, so
        // it must not match.
        var (brain, camera, director, _, close) = Rig(CameraBlendSettings.FromJson("""{"blends": [{"from": "close", "to": "wide", "style": "Linear", "time": 1}]}"""));
        Advance(director, brain, 0.5f);
        // Moves from 0.5 to 1.1, past the change of shots at 1.
        Advance(director, brain, 0.6f);
        Assert.False(brain.IsBlending);
        Assert.Equal(close.Transform.Position, camera.Transform.Position);

        brain.Enabled = false;
        close.Transform.Position = Vector3.Zero;
        // The shot has moved to the origin, but a disabled brain ignores the update and the camera
        // stays where the cut put it.
        brain.ManualUpdate(0.1f);
        Assert.Equal(new Vector3(4, 2, -2), camera.Transform.Position);
    }

    [Fact]
    public void Custom_blends_are_looked_up_by_names_then_wildcards()
    {
        using var host = new HeadlessHost();
        var brain = new SceneObject("camera").AddComponent<CameraBrain>();
        // The entries run from most general to most specific, so taking the first match would give
        // Linear for every query below. The pair a to b matches all four and must get the exact
        // one; c to d matches only the double wildcard.
        brain.CustomBlends = CameraBlendSettings.FromJson("""
            {"blends": [{"from": "*", "to": "*", "style": "Linear", "time": 4},
                        {"from": "*", "to": "b", "style": "EaseIn", "time": 3},
                        {"from": "a", "to": "*", "style": "EaseOut", "time": 2},
                        {"from": "a", "to": "b", "style": "HardIn", "time": 1}]}
            """);
        Assert.Equal(CameraBlendStyle.HardIn, brain.BlendBetween("a", "b").Style);
        Assert.Equal(CameraBlendStyle.EaseOut, brain.BlendBetween("a", "c").Style);
        Assert.Equal(CameraBlendStyle.EaseIn, brain.BlendBetween("c", "b").Style);
        Assert.Equal(CameraBlendStyle.Linear, brain.BlendBetween("c", "d").Style);
        // With no settings at all the lookup falls back to a cut.
        brain.CustomBlends = null;
        Assert.Equal(CameraBlendDefinition.Cut, brain.BlendBetween("a", "b"));
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since blended positions carry floating-point
    /// rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
