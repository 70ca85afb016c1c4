/*
 * Checks how a TLBinderClip applies the binder records of a DirectorDataStore when the timeline
 * enters it. The clip takes the store whose binderClipId equals its own clipId, and each record
 * then points a track, virtual camera or particle clip at a target, given directly or looked up by
 * id. Tests build a director with stores, add records, evaluate the graph once to enter the clip,
 * and read the bindings and the logged messages. Stores have to exist before the graph is built,
 * while records may be added afterwards.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Framework.Tests.Support;
using Platform.CameraRig;
using Platform.Timeline;
using Timeline;

namespace Framework.Tests.Timeline;

public class BinderTests
{
    /// <summary>
    /// Clip id 3 is what a store must carry to be picked. The Hero and Shots tracks have no clips
    /// and serve as things to bind. The binder clip ends at 1 of 2 seconds, which leaves room to
    /// step out of it and in again.
    /// </summary>
    private const string Json = """
        { "duration": 2, "tracks": [
            { "type": "PlayableTrack", "name": "Binder", "clips": [
                { "type": "TLBinderClip", "start": 0, "duration": 1, "fields": { "clipId": 3, "_dataStore": { "ExposedName": "store" } } } ] },
            { "type": "BAnimatorTrack", "name": "Hero" },
            { "type": "ParticalTrack", "name": "Fx", "clips": [
                { "type": "ParticalAsset", "start": 0, "duration": 1, "fields": { "particalRef": { "ExposedName": "fx" }, "binderTarget": { "ExposedName": "follow" } } } ] },
            { "type": "VirtualCameraTrack", "name": "Shots" } ] }
        """;

    /// <summary>A director whose object carries stores with the given ids; its graph is built afterwards.</summary>
    private static (PlayableDirector Director, DirectorDataStore[] Stores) Director(string name, params int[] storeIds)
    {
        var director = TimelineFixture.Director(Json, name);
        var stores = storeIds.Select(id =>
        {
            var store = director.SceneObject.AddComponent<DirectorDataStore>();
            store.binderClipId = id;
            return store;
        }).ToArray();
        // The clip looks for its store while the graph is built, so the stores must be on the
        // object by now. It holds on to the store's list itself, which is why records added later
        // still count.
        director.RebuildGraph();
        return (director, stores);
    }

    private static TrackAsset Track(PlayableDirector director, string name) => director.PlayableAsset!.Tracks.First(t => t.Name == name);

    /// <summary>
    /// Builds a record that carries its target object directly. The meaning of bindEvent depends on
    /// the kind: the camera test passes a VirtualCameraEventType, the particle test a
    /// ParticleBindType.
    /// </summary>
    private static TLBinder Selected(EBinderPlayable kind, EngineObject bindTo, EngineObject? target, int bindEvent = 0) =>
        new() { playableType = kind, bindTo = bindTo, targetType = BindTargetType.Selected, binderTarget = target, bindEvent = bindEvent };

    [Fact]
    public void A_clip_whose_id_matches_no_store_applies_nothing_and_the_first_matching_store_wins()
    {
        using var host = new HeadlessHost(0.1f);
        var hero = new SceneObject("hero").AddComponent<Animator>();
        var (director, stores) = Director("none", 9);
        // This record would bind the hero if it were read, so the null binding below shows that
        // store 9 was passed over for clip 3.
        stores[0].allBinders.Add(Selected(EBinderPlayable.TimelineTrack, Track(director, "Hero"), hero.SceneObject));
        Assert.Null(director.GetClip<TLBinderClip>()!.binders);
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Null(director.GetGenericBinding(Track(director, "Hero")));

        // Both stores match id 3, and the clip must hold the list of the first.
        var (second, pair) = Director("pair", 3, 3);
        pair[0].allBinders.Add(Selected(EBinderPlayable.TimelineTrack, Track(second, "Hero"), hero.SceneObject));
        Assert.Same(pair[0].allBinders, second.GetClip<TLBinderClip>()!.binders);
        second.PlayableGraph.Evaluate(0.1f);
        // The record names the scene object, yet the track ends up bound to the Animator on it.
        Assert.Same(hero, second.GetGenericBinding(Track(second, "Hero")));
    }

    [Fact]
    public void Two_directors_of_one_timeline_each_apply_their_own_store()
    {
        using var host = new HeadlessHost(0.1f);
        var heroA = new SceneObject("a").AddComponent<Animator>();
        var heroB = new SceneObject("b").AddComponent<Animator>();
        var (a, storesA) = Director("A", 3);
        var (b, storesB) = Director("B", 3);
        // The asset is shared, so anything kept on it would leak between the directors. Evaluating
        // just the first must therefore bind its hero and leave the second one's track empty.
        Assert.Same(a.PlayableAsset, b.PlayableAsset);
        storesA[0].allBinders.Add(Selected(EBinderPlayable.TimelineTrack, Track(a, "Hero"), heroA.SceneObject));
        storesB[0].allBinders.Add(Selected(EBinderPlayable.TimelineTrack, Track(b, "Hero"), heroB.SceneObject));
        a.PlayableGraph.Evaluate(0.1f);
        Assert.Same(heroA, a.GetGenericBinding(Track(a, "Hero")));
        Assert.Null(b.GetGenericBinding(Track(b, "Hero")));
    }

    [Fact]
    public void A_virtual_camera_record_sets_both_targets_whatever_its_flags_and_by_id_finds_nothing_for_costly_kinds()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var vcam = new SceneObject("vcam").AddComponent<VirtualCamera>();
        var hero = new SceneObject("hero").Transform;
        var (director, stores) = Director("cam", 3);
        // Only the Follow flag is passed, but LookAt is set to the hero as well.
        stores[0].allBinders.Add(Selected(EBinderPlayable.VirtualCamera, vcam.SceneObject, hero, (int)VirtualCameraEventType.Follow));
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Same(hero, vcam.Follow);
        Assert.Same(hero, vcam.LookAt);

        var node = new SceneObject("node").AddComponent<BinderComponent>();
        node.bindId = 12;
        // The list is changed in place, so the clip sees the new record without a rebuilt graph.
        stores[0].allBinders.Clear();
        stores[0].allBinders.Add(new TLBinder
        {
            playableType = EBinderPlayable.VirtualCamera, bindTo = vcam, bindEvent = 3,
            targetType = BindTargetType.BinderId, binderTarget = node, binderType = EBinderTarget.Transform,
        });
        // Records are applied on entering the clip, so time first moves to 1.5, past its end at 1,
        // and then back to 0.
        director.Time = 1.5;
        director.PlayableGraph.Evaluate(0f);
        director.Time = 0;
        director.PlayableGraph.Evaluate(0.1f);
        // The failed lookup does not leave the old hero in place: both targets are overwritten
        // with null.
        Assert.Null(vcam.Follow);
        Assert.Null(vcam.LookAt);
        // The one record logs the message twice. The text says that finding a Transform by bindId
        // costs performance and is not implemented yet.
        Assert.Equal(new[] { "bindId查找Transform比较消耗性能，暂未实现", "bindId查找Transform比较消耗性能，暂未实现" }, log.TextsOf(LogType.Error));
    }

    /// <summary>
    /// A Character lookup gives null without a message, for id 0 as for 5. The other kinds give
    /// null and log an error: three say that the search is costly and not implemented yet, the
    /// particle one that binding by id is not supported yet.
    /// </summary>
    [Theory]
    [InlineData(EBinderTarget.Character, 5, null)]
    [InlineData(EBinderTarget.Character, 0, null)]
    [InlineData(EBinderTarget.Transform, 5, "bindId查找Transform比较消耗性能，暂未实现")]
    [InlineData(EBinderTarget.WorldTarget, 5, "bindId查找WorldTarget比较消耗性能，暂未实现")]
    [InlineData(EBinderTarget.GameObject, 5, "bindId查找GameObject比较消耗性能，暂未实现")]
    [InlineData(EBinderTarget.Particle, 5, "粒子特效暂不支持id绑定")]
    public void Id_lookups_find_nothing_and_say_why_for_the_kinds_not_built(EBinderTarget kind, int id, string? error)
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        Assert.Null(TLBinderBehavior.FindById(kind, id, typeof(Transform)));
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, log.TextsOf(LogType.Error));
    }

    [Fact]
    public void Id_lookups_of_the_main_camera_give_its_component_and_the_camera_track_gets_an_enabled_brain()
    {
        using var host = new HeadlessHost(0.1f);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The main camera is found although no BinderComponent carries the id 1, and the result is
        // the component of the requested type, here its Transform.
        Assert.Same(camera.Transform, TLBinderBehavior.FindById(EBinderTarget.MainCamera, 1, typeof(Transform)));
        var (director, stores) = Director("brain", 3);
        // The record names no target and the test adds no CameraBrain itself, yet the track must
        // end up bound to an enabled one on the main camera's object.
        stores[0].allBinders.Add(new TLBinder { playableType = EBinderPlayable.TimelineTrack, bindTo = Track(director, "Shots") });
        director.PlayableGraph.Evaluate(0.1f);
        var brain = camera.SceneObject.GetComponent<CameraBrain>();
        Assert.NotNull(brain);
        Assert.True(brain!.Enabled);
        Assert.Same(brain, director.GetGenericBinding(Track(director, "Shots")));
    }

    [Fact]
    public void Particle_records_swap_the_effect_and_the_follow_target_and_wrong_targets_are_warned_about()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var fx = new SceneObject("fx").AddComponent<ParticleSystem>();
        var follow = new SceneObject("follow").Transform;
        var (director, stores) = Director("fx", 3);
        var clip = director.GetClip<ParticalAsset>()!;
        // The first two records swap the effect and the follow target. The next three are refused
        // for an unsupported event, an event of None, and a track given where a particle clip is
        // needed. Then come two id records with no id set, a track without a target, and a kind
        // that is not built yet. These seven leave the clip's effect and target as they were.
        stores[0].allBinders.AddRange(new[]
        {
            Selected(EBinderPlayable.ParticlePlayable, clip, fx.SceneObject, (int)ParticleBindType.Particle),
            Selected(EBinderPlayable.ParticlePlayable, clip, follow, (int)ParticleBindType.TargetTransform),
            Selected(EBinderPlayable.ParticlePlayable, clip, follow, (int)ParticleBindType.CloseTime),
            Selected(EBinderPlayable.ParticlePlayable, clip, follow, (int)ParticleBindType.None),
            Selected(EBinderPlayable.ParticlePlayable, Track(director, "Fx"), follow, (int)ParticleBindType.Particle),
            new TLBinder { playableType = EBinderPlayable.ParticlePlayable, bindTo = clip, bindEvent = 1, targetType = BindTargetType.BinderId },
            new TLBinder { playableType = EBinderPlayable.ParticlePlayable, bindTo = clip, bindEvent = 2, targetType = BindTargetType.BinderId },
            new TLBinder { playableType = EBinderPlayable.TimelineTrack, bindTo = Track(director, "Hero") },
            new TLBinder { playableType = EBinderPlayable.CameraBrain },
        });
        director.PlayableGraph.Evaluate(0.1f);
        // Read through the graph, since the effect and target belong to one director's run of the
        // clip. The failed id records came later and did not clear them, unlike the failed lookup
        // for a camera.
        Assert.Same(fx, clip.GetParticle(director.PlayableGraph));
        Assert.Same(follow, clip.GetBinder(director.PlayableGraph));
        // The six warnings follow the order of the records, so moving a record above means moving
        // its message here. The CameraBrain record is reported as an error and is checked
        // separately.
        Assert.Equal(new[]
        {
            "粒子特效绑定参数类型CloseTime暂不支持", "粒子特效绑定参数类型错误(当前为None)", "binder 绑定的ParticalAsset错误",
            "粒子特效TargetTransform绑定的对象ID错误", "粒子特效Particle绑定的对象ID错误", "Track没有绑定对象.",
        }, log.TextsOf(LogType.Warning));
        Assert.Equal(new[] { "CameraBrain Binder Not Completed yet" }, log.TextsOf(LogType.Error));
    }
}
