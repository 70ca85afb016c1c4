/*
 * Checks the particle clip, which shows an effect while it runs, and the collector clip, which
 * makes effects run at battle speed. The effect and the target it follows reach the clip through
 * the director's reference table, under the names fx and follow. The particle clip covers 0.5 to
 * 2, and the tests move the director around those times with Evaluate. Rebind swaps the effect or
 * the target on a graph that is already built.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using FrameWork;
using Timeline;

namespace Framework.Tests.Timeline;

public class ParticleTrackTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point, since a comma from the machine's locale would
    /// break the JSON. The optional collector track brings its own trailing comma.
    /// </summary>
    private static string Json(float closeAt, bool collector = true) => $$"""
        { "duration": 3, "tracks": [
            {{(collector ? """{ "type": "PlayableTrack", "name": "Collector", "clips": [ { "type": "BattleCollectorClip", "start": 0, "duration": 3 } ] },""" : "")}}
            { "type": "ParticalTrack", "name": "Fx", "clips": [
                { "type": "ParticalAsset", "start": 0.5, "duration": 1.5, "fields": {
                    "particalRef": { "ExposedName": "fx" }, "binderTarget": { "ExposedName": "follow" },
                    "particalCloseAt": {{closeAt.ToString(CultureInfo.InvariantCulture)}} } } ] } ] }
        """;

    /// <summary>
    /// Starts inactive, so an active effect later on can only be the clip's doing.
    /// </summary>
    private static ParticleSystem Effect(string name = "fx")
    {
        var p = new SceneObject(name).AddComponent<ParticleSystem>();
        p.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// The last two values are seconds after the clip's start at 0.5. Close times of 0 and 0.01
    /// both leave the effect on until the clip ends, 1.5 s after its start; 0.02 is used as given,
    /// so the effect shows at 0.51 and is hidden at 0.55.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.45f, 1.55f)]
    [InlineData(0.01f, 1.45f, 1.55f)]
    [InlineData(0.02f, 0.01f, 0.05f)]
    public void The_effect_shows_from_the_clip_start_and_hides_at_its_close_time(float closeAt, float shownAt, float hiddenAt)
    {
        using var host = new HeadlessHost(0.1f);
        var fx = Effect();
        var director = TimelineFixture.Director(Json(closeAt));
        director.SetReferenceValue("fx", fx);
        director.PlayableGraph.Evaluate(0.4f);
        Assert.False(fx.SceneObject.ActiveSelf);
        director.PlayableGraph.Evaluate(0.1f + shownAt);
        Assert.True(fx.SceneObject.ActiveSelf);
        Assert.True(fx.IsPlaying);
        director.PlayableGraph.Evaluate(hiddenAt - shownAt);
        Assert.False(fx.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reentering_the_clip_restarts_its_effect_and_the_effect_follows_its_target_in_position_only()
    {
        using var host = new HeadlessHost(0.1f);
        var fx = Effect();
        var follow = new SceneObject("hero").Transform;
        follow.Position = new Vector3(1, 2, 3);
        follow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var director = TimelineFixture.Director(Json(0));
        director.SetReferenceValue("fx", fx);
        director.SetReferenceValue("follow", follow);
        director.PlayableGraph.Evaluate(0.6f);
        Assert.Equal(new Vector3(1, 2, 3), fx.Transform.Position);
        follow.Position = new Vector3(4, 5, 6);
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Equal(new Vector3(4, 5, 6), fx.Transform.Position);
        Assert.Equal(Quaternion.Identity, fx.Transform.Rotation);
        // Marks the effect as part-way through, so that the 0 read after coming back can only be a
        // restart.
        fx.Time = 0.7f;
        director.Time = 2.5;
        // A zero step makes the graph act on the time set by hand: 2.5 is past the clip, so the
        // effect hides.
        director.PlayableGraph.Evaluate(0f);
        Assert.False(fx.SceneObject.ActiveSelf);
        director.Time = 0.4;
        director.PlayableGraph.Evaluate(0.2f);
        Assert.True(fx.SceneObject.ActiveSelf);
        Assert.Equal(0f, fx.Time);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Rebinding_during_a_battle_puts_the_old_effect_back_and_runs_the_new_one_at_battle_speed()
    {
        using var host = new HeadlessHost(0.1f);
        BattleTime.timeScale = 2f;
        var old = Effect("old");
        old.SimulationSpeed = 0.5f;
        var fresh = Effect("fresh");
        var director = TimelineFixture.Director(Json(0));
        director.SetReferenceValue("fx", old);
        director.Play();
        // Play alone is enough, as the collector clip starts at 0, although the particle clip has
        // not begun. The battle scale replaces the effect's own 0.5 rather than multiplying it,
        // which would give 1.
        Assert.Equal(2f, old.SimulationSpeed);
        director.GetClip<ParticalAsset>()!.Rebind(fresh, director);
        // The old effect gets its own speed back, so it does not go on at battle speed once the
        // timeline has let go of it.
        Assert.Equal((0.5f, 2f), (old.SimulationSpeed, fresh.SimulationSpeed));
        Assert.Same(fresh, director.GetClip<ParticalAsset>()!.GetParticle(director.PlayableGraph));
    }

    [Fact]
    public void Without_a_collector_a_rebind_only_changes_the_reference_and_stop_hides_the_effect()
    {
        using var host = new HeadlessHost(0.1f);
        BattleTime.timeScale = 2f;
        var fresh = Effect("fresh");
        var target = new SceneObject("target").Transform;
        var director = TimelineFixture.Director(Json(0, collector: false));
        var clip = director.GetClip<ParticalAsset>()!;
        clip.Rebind(fresh, director);
        clip.Rebind(target, director);
        // The battle scale is 2, yet the speed stays at 1, because without the collector clip a
        // rebind touches nothing but the reference.
        Assert.Equal(1f, fresh.SimulationSpeed);
        Assert.Same(target, clip.GetBinder(director.PlayableGraph));
        director.PlayableGraph.Evaluate(1f);
        Assert.True(fresh.SceneObject.ActiveSelf);
        // The time is 1, inside the clip, so it is the stop and not the clip's end that hides the
        // effect and ends its playing.
        director.Stop();
        Assert.False(fresh.SceneObject.ActiveSelf);
        Assert.False(fresh.IsPlaying);
    }
}
