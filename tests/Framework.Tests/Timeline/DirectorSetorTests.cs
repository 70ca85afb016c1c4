/*
 * Checks DirectorSetor, which binds a hero to a timeline's outputs, hands over tween objects and
 * cleans up once the director stops, and CamSetor, which sets a camera's depth texture mode. Setup
 * puts a DirectorSetor beside a director whose tracks A, B and C want an Animator, nothing and a
 * Transform. Binding goes by a table of numbers or by the first free output. The cleanup runs on a
 * timer, so those tests step the host to pass time and then call TimeManager.Update to let the
 * timer fire.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Framework.Tests.Support;
using FrameWork;
using Platform.Timeline;
using Timeline;
using Velm;

namespace Framework.Tests.Timeline;

public class DirectorSetorTests
{
    /// <summary>
    /// With markers the asset gains one more output, which the table tests use to show that table
    /// positions do not shift. The names s and e are the keys under which the tween's ends are
    /// looked up.
    /// </summary>
    private static string Json(bool markers = false) => $$"""
        { "duration": 2, {{(markers ? "\"markers\": [ { \"time\": 1, \"name\": \"hit\" } ]," : "")}} "tracks": [
            { "type": "BAnimatorTrack", "name": "A" },
            { "type": "PlayableTrack", "name": "B" },
            { "type": "TransformTweenTrack", "name": "C", "clips": [
                { "type": "TransformTweenClip", "start": 0, "duration": 1, "fields": { "startLocation": { "ExposedName": "s" }, "endLocation": { "ExposedName": "e" } } } ] } ] }
        """;

    private static (PlayableDirector Director, DirectorSetor Setor) Setup(bool markers = false)
    {
        var director = TimelineFixture.Director(Json(markers));
        return (director, director.SceneObject.AddComponent<DirectorSetor>());
    }

    private static SceneObject Hero()
    {
        var hero = new SceneObject("hero");
        hero.AddComponent<Animator>();
        return hero;
    }

    private static TrackAsset Track(PlayableDirector d, string name) => d.PlayableAsset!.Tracks.First(t => t.Name == name);

    /// <summary>
    /// Entries are matched to bindable outputs in order, skipping B: in the table 5, 7 the 5
    /// belongs to A and the 7 to C. A value of 7 therefore binds C, and 3 matches no entry and
    /// returns false.
    /// </summary>
    [Theory]
    [InlineData(false, 7, true, "C")]
    [InlineData(false, 5, true, "A")]
    [InlineData(false, 3, false, null)]
    [InlineData(true, 7, true, "C")]   // the marker track's output takes no table entry
    public void Table_binding_binds_the_outputs_whose_entry_matches(bool markers, int value, bool bound, string? track)
    {
        using var host = new HeadlessHost(0.1f);
        var hero = Hero();
        var (director, setor) = Setup(markers);
        Assert.Equal(bound, setor.TblHeroBind(hero, new[] { 5, 7 }, value));
        var a = director.GetGenericBinding(Track(director, "A"));
        var c = director.GetGenericBinding(Track(director, "C"));
        // The track decides which part of the hero is bound: A takes its Animator, C its
        // Transform.
        Assert.Equal(track == "A" ? hero.GetComponent<Animator>() : null, a);
        Assert.Equal(track == "C" ? hero.Transform : null, c);
    }

    [Fact]
    public void A_short_table_leaves_the_rest_alone_and_hero_binding_fills_the_first_free_output()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var hero = Hero();
        var (director, setor) = Setup();
        // The one entry belongs to A and does not match 7. C has no entry, so it is left unbound
        // rather than read past the table's end.
        Assert.False(setor.TblHeroBind(hero, new[] { 1 }, 7));
        Assert.True(setor.NeedHeroBind());
        // Each call fills one output, first A and then C. The third finds none free and returns
        // false.
        Assert.True(setor.SetHeroBind(hero));
        Assert.Same(hero.GetComponent<Animator>(), director.GetGenericBinding(Track(director, "A")));
        Assert.True(setor.SetHeroBind(hero));
        Assert.Same(hero.Transform, director.GetGenericBinding(Track(director, "C")));
        Assert.False(setor.NeedHeroBind());
        Assert.False(setor.SetHeroBind(hero));
        // A is already bound by now. The table still binds over it and returns true, but logs a
        // message asking that tracks meant for replacement be left empty.
        Assert.True(setor.TblHeroBind(hero, new[] { 7 }, 7));
        Assert.Contains("替换的track请不要塞东西!", log.TextsOf(LogType.Log));
    }

    [Fact]
    public void Tween_objects_go_to_the_reference_table_and_to_the_clips_object_lists()
    {
        using var host = new HeadlessHost(0.1f);
        var (director, setor) = Setup();
        var from = new SceneObject("from");
        var to = new SceneObject("to");
        setor.BindTween(from, to);
        Assert.Same(from, director.GetReferenceValue("s", out _));
        Assert.Same(to, director.GetReferenceValue("e", out _));
        var list = new[] { from, to };
        setor.BindGOs(list);
        // The clip holds the caller's own list, not a copy, so later changes to the list reach the
        // clip.
        Assert.Same(list, director.GetClip<TransformTweenClip>()!.ListGoTars);
    }

    [Fact]
    public void Stopping_unbinds_by_table_reparents_the_hero_and_destroys_the_timeline_at_the_first_timer_update_after_a_millisecond()
    {
        // A step of half a millisecond lets the test look on both sides of the one-millisecond
        // delay.
        using var host = new HeadlessHost(0.0005f);
        var parent = new SceneObject("team");
        var hero = Hero();
        hero.Transform.SetParent(parent.Transform);
        var revert = new SceneObject("battle cam").AddComponent<Camera>();
        revert.Enabled = false;
        revert.SceneObject.SetActive(false);
        var (director, setor) = Setup();
        var own = new SceneObject("timeline cam").AddComponent<Camera>();
        own.Transform.SetParent(director.Transform);
        setor.EnableCam(false, false);
        Assert.False(own.Enabled);
        host.Step();
        setor.TblHeroBind(hero, new[] { 5, 7 }, 7);
        // This table works by position, A then C. The entry 1 at C's place makes the stop clear
        // that binding.
        setor.SetTblHeroUnBind(new[] { 0, 1 });
        setor.pRevertCam = revert;
        director.Play();
        director.Stop();
        Assert.Null(director.GetGenericBinding(Track(director, "C")));
        Assert.Null(hero.Transform.Parent);
        // Both the component and its object were switched off above, so the stop has to turn on
        // each of them.
        Assert.True(revert.Enabled && revert.SceneObject.ActiveSelf);
        // No time has passed since the stop, and only 0.5 ms at the next update, so the timeline
        // survives both. Two more steps make 1.5 ms, and the third update destroys it.
        TimeManager.Update();
        Assert.True(director.SceneObject.IsAlive);
        host.Step();
        TimeManager.Update();
        Assert.True(director.SceneObject.IsAlive);
        host.Step();
        host.Step();
        TimeManager.Update();
        Assert.False(director.SceneObject.IsAlive);
    }

    [Fact]
    public void Without_a_revert_camera_a_stop_destroys_nothing_and_a_missing_director_is_said()
    {
        using var host = new HeadlessHost(0.01f);
        using var log = new LogCapture();
        var (director, _) = Setup();
        host.Step();
        director.Play();
        director.Stop();
        // Two steps of 10 ms are well past the one-millisecond delay, so the timeline is alive
        // because no destruction was scheduled, not because the timer is still waiting.
        host.Step(2);
        TimeManager.Update();
        Assert.True(director.SceneObject.IsAlive);

        // There is no director on this object. Adding the component, one frame and NeedHeroBind
        // together log exactly two messages, and the query answers false instead of throwing.
        var bare = new SceneObject("bare").AddComponent<DirectorSetor>();
        host.Step();
        Assert.False(bare.NeedHeroBind());
        Assert.Equal(new[] { "pd null", "pd null 2" }, log.TextsOf(LogType.Log).Where(l => l.StartsWith("pd", StringComparison.Ordinal)));
        // CamSetor acts as soon as it is added, with no host step: without a Camera beside it, it
        // logs; with one, it switches on the depth texture.
        new SceneObject("cam").AddComponent<CamSetor>();
        Assert.Contains("pC null", log.TextsOf(LogType.Log));
        var depth = new SceneObject("depth").AddComponent<Camera>();
        depth.SceneObject.AddComponent<CamSetor>();
        Assert.Equal(DepthTextureMode.Depth, depth.DepthTextureMode);
    }
}
