/*
 * Puts two overlapping clips on one animation track, binds the track to an object's animator and
 * evaluates the graph once at a chosen time. Each clip holds localScale.x at a single value, 1 or
 * 5, so the scale read back tells which clip was sampled and would show a mixture as a value in
 * between.
 */
using Engine;
using Engine.Hosting;
using Platform.Timeline;

namespace Platform.Tests.Timeline;

public class AnimationTrackTests
{
    // Clips on [0,2] and [1,3] blend across [1,2]: the first weighs more before 1.5, the second after.
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.25f, 1f)]
    [InlineData(1.75f, 5f)]
    [InlineData(2.5f, 5f)]
    public void The_heaviest_playing_clip_is_sampled_on_the_bound_animator(float time, float scaleX)
    {
        using var host = new HeadlessHost(0.1f);
        var hero = new SceneObject("hero");
        var animator = hero.AddComponent<Animator>();
        var timeline = new TimelineAsset();
        var track = timeline.CreateTrack<AnimationTrack>("Anim");
        track.AddClip(new AnimationPlayableAsset { ClipText = "a 2 once; localScale.x 0:1 2:1" }, 0, 2);
        track.AddClip(new AnimationPlayableAsset { ClipText = "b 2 once; localScale.x 0:5 2:5" }, 1, 2);
        var director = RecordingTimeline.ManualDirector(timeline);
        director.SetGenericBinding(track, animator);
        // Time starts at 0, so this one delta is also the timeline time.
        director.PlayableGraph.Evaluate(time);
        Assert.Equal(scaleX, hero.Transform.LocalScale.X, 4);
    }
}
