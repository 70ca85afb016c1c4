/*
 * Checks that a BattleCollectorClip makes particle systems and animation clips follow
 * BattleTime.timeScale while the graph runs, and gives their own values back at stop. Particle
 * speeds are replaced by the scale, whereas animation frame rates are multiplied by it. Tests set
 * the scale, start the director with Play, change the scale or the bound effect, and read the
 * values before and after Stop.
 */
using Engine;
using Engine.Hosting;
using FrameWork;
using Platform.Timeline;
using Timeline;

namespace Framework.Tests.Timeline;

public class BattleCollectorTests
{
    /// <summary>
    /// The collector spans all 4 seconds. The effect is named only by the reference "fx", which a
    /// test fills in with SetReferenceValue before Play, and the animation clip is written inline.
    /// </summary>
    private const string Json = """
        { "duration": 4, "tracks": [
            { "type": "PlayableTrack", "name": "Collector", "clips": [ { "type": "BattleCollectorClip", "start": 0, "duration": 4 } ] },
            { "type": "ParticalTrack", "name": "Fx", "clips": [
                { "type": "ParticalAsset", "start": 1, "duration": 1, "fields": { "particalRef": { "ExposedName": "fx" } } } ] },
            { "type": "AnimationTrack", "name": "Anim", "clips": [
                { "type": "AnimationPlayableAsset", "start": 0, "duration": 1, "fields": { "ClipText": "wave 1 once; localScale.x 0:1 1:2" } } ] } ] }
        """;

    /// <summary>
    /// Parent, active child and inactive child start at 0.5, 3 and 4, so a result shows whether a
    /// system was scaled, restored or left alone.
    /// </summary>
    private static (ParticleSystem Parent, ParticleSystem Active, ParticleSystem Inactive) Effect(string name = "fx")
    {
        var parent = new SceneObject(name).AddComponent<ParticleSystem>();
        parent.SimulationSpeed = 0.5f;
        var active = new SceneObject("spark").AddComponent<ParticleSystem>();
        active.SimulationSpeed = 3f;
        active.Transform.SetParent(parent.Transform);
        var inactive = new SceneObject("smoke").AddComponent<ParticleSystem>();
        inactive.SimulationSpeed = 4f;
        inactive.Transform.SetParent(parent.Transform);
        inactive.SceneObject.SetActive(false);
        return (parent, active, inactive);
    }

    [Fact]
    public void Battle_scale_replaces_the_group_speeds_at_graph_start_and_stop_gives_back_the_bound_systems_speed()
    {
        using var host = new HeadlessHost(0.1f);
        BattleTime.timeScale = 2f;
        var fx = Effect();
        var director = TimelineFixture.Director(Json);
        director.SetReferenceValue("fx", fx.Parent);
        director.Play();
        // No frame has been evaluated and the effect's own clip starts at 1, yet the scale is
        // already in place, so it is applied at graph start. Parent and active child get 2
        // outright, not 0.5 * 2 or 3 * 2; the inactive child keeps 4.
        Assert.Equal((2f, 2f, 4f), (fx.Parent.SimulationSpeed, fx.Active.SimulationSpeed, fx.Inactive.SimulationSpeed));
        BattleTime.timeScale = 0.5f;
        Assert.Equal((0.5f, 0.5f, 4f), (fx.Parent.SimulationSpeed, fx.Active.SimulationSpeed, fx.Inactive.SimulationSpeed));
        director.Stop();
        // The parent's 0.5 is its own starting speed, which here equals the last scale. The active
        // child is not restored: it stays at 0.5 and does not return to 3.
        Assert.Equal((0.5f, 0.5f, 4f), (fx.Parent.SimulationSpeed, fx.Active.SimulationSpeed, fx.Inactive.SimulationSpeed));
        // A scale unlike the parent's own speed shows that a stopped collector no longer passes
        // changes on.
        BattleTime.timeScale = 3f;
        Assert.Equal(0.5f, fx.Parent.SimulationSpeed);
    }

    [Fact]
    public void An_animation_clip_rate_follows_the_scale_and_comes_back_at_graph_stop()
    {
        using var host = new HeadlessHost(0.1f);
        var director = TimelineFixture.Director(Json);
        var clip = director.GetClip<AnimationPlayableAsset>()!.Clip!;
        clip.FrameRate = 30f;
        BattleTime.timeScale = 2f;
        director.Play();
        Assert.Equal(60f, clip.FrameRate);
        BattleTime.timeScale = 0.5f;
        // Reckoned from the clip's own rate, 30 * 0.5 = 15, and not from the scaled 60, which
        // would give 30. It changes without an evaluation.
        Assert.Equal(15f, clip.FrameRate);
        director.Stop();
        Assert.Equal(30f, clip.FrameRate);
    }

    [Fact]
    public void After_a_replay_only_the_live_collector_hears_a_rebind_so_the_new_effect_gets_its_speed_back()
    {
        using var host = new HeadlessHost(0.1f);
        BattleTime.timeScale = 2f;
        var old = Effect("old");
        var fresh = new SceneObject("fresh").AddComponent<ParticleSystem>();
        fresh.SimulationSpeed = 0.75f;
        var director = TimelineFixture.Director(Json);
        director.SetReferenceValue("fx", old.Parent);
        director.Play();
        director.Stop();
        director.Play();
        // Rebinding during play gives the old effect its 0.5 back and puts the new one at 2. The
        // new effect's 0.75 has to be remembered before it is scaled; a value noted after that
        // would be 2, and Stop would hand back the wrong speed.
        director.GetClip<ParticalAsset>()!.Rebind(fresh, director);
        Assert.Equal(2f, fresh.SimulationSpeed);
        Assert.Equal(0.5f, old.Parent.SimulationSpeed);
        director.Stop();
        Assert.Equal(0.75f, fresh.SimulationSpeed);
    }

    [Fact]
    public void Binding_twice_keeps_the_first_binding_and_a_shared_clip_remembers_the_scaled_rate()
    {
        using var host = new HeadlessHost(0.1f);
        BattleTime.timeScale = 2f;
        var first = TimelineFixture.Director(Json, "first");
        var clip = first.GetClip<AnimationPlayableAsset>()!.Clip!;
        clip.FrameRate = 30f;
        first.Play();
        // Play has already bound this clip, so a second binding must not scale again to 120.
        first.GetClip<BattleCollectorClip>()!.OnBindAnimationClip(clip);
        Assert.Equal(60f, clip.FrameRate);
        var second = TimelineFixture.Director(Json, "second");
        second.Play();
        // Both directors work on the same clip object. The second finds it at 60, takes that as
        // the clip's own rate and doubles it to 120.
        Assert.Equal(120f, clip.FrameRate);
        // Each stop writes back the rate its director found, so stopping in reverse order of
        // starting unwinds 120 to 60 to 30.
        second.Stop();
        Assert.Equal(60f, clip.FrameRate);
        first.Stop();
        Assert.Equal(30f, clip.FrameRate);
    }
}
