/*
 * Checks that evaluating a camera track alone, with no brain update, sets the LiveCamera of the
 * bound brain, and that a disabled brain keeps the value it had.
 */
using Engine;
using Engine.Hosting;
using Platform.CameraRig;
using Platform.Timeline;

namespace Platform.Tests.CameraRig;

public class VirtualCameraTrackTests
{
    [Fact]
    public void The_playing_shot_makes_its_camera_live_on_the_bound_brain_and_a_disabled_brain_is_left_alone()
    {
        using var host = new HeadlessHost(0.1f);
        var near = new SceneObject("near").AddComponent<VirtualCamera>();
        var far = new SceneObject("far").AddComponent<VirtualCamera>();
        var brain = new SceneObject("camera").AddComponent<CameraBrain>();
        var director = TwoShotTimeline.Director("near", near, "far", far, secondSeconds: 1);
        var track = director.PlayableAsset!.Tracks[0];
        Assert.Equal(typeof(CameraBrain), track.OutputType);
        director.SetGenericBinding(track, brain);
        director.RebuildGraph();
        director.PlayableGraph.Evaluate(0.5f);
        Assert.Same(near, brain.LiveCamera);
        // Time is now 1.5, inside the second shot's range from 1 to 2.
        director.PlayableGraph.Evaluate(1f);
        Assert.Same(far, brain.LiveCamera);
        brain.Enabled = false;
        // At 2.5 no shot is playing, yet the disabled brain keeps its last camera.
        director.PlayableGraph.Evaluate(1f);
        Assert.Same(far, brain.LiveCamera);
        brain.Enabled = true;
        // A step of zero processes the track again at 2.5, which now clears the enabled brain.
        director.PlayableGraph.Evaluate(0f);
        Assert.Null(brain.LiveCamera);
    }
}
