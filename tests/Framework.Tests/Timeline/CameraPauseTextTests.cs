/*
 * Checks three clip kinds that live on plain playable tracks: the camera binder, the pause clip
 * and the 3D text clip. A manual director is moved across a clip's start or end with Evaluate, and
 * the test then looks at what the clip did to the scene, the director or the log. The camera tests
 * share CameraJson, Enter and Leave, whose times fit together: the binder clip runs from 1 to 2,
 * Enter stops at 1.1 and Leave at 2.1. Scene objects a clip searches for must exist before the
 * director enters it.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Framework.Tests.Support;
using Platform.Timeline;
using Timeline;

namespace Framework.Tests.Timeline;

public class CameraPauseTextTests
{
    /// <summary>
    /// The binder clip names the CamAnim track as the one to bind. That track has no clips, so it
    /// serves only as the slot whose binding the tests read.
    /// </summary>
    private static string CameraJson(string type, string path = "") => $$"""
        { "duration": 3, "tracks": [
            { "type": "PlayableTrack", "name": "Binder", "clips": [
                { "type": "TLCameraBinder", "start": 1, "duration": 1, "fields": { "_cameraType": "{{type}}", "_cameraPath": "{{path}}", "_bindTrackName": "CamAnim" } } ] },
            { "type": "CameraAnimationTrack", "name": "CamAnim" } ] }
        """;

    /// <summary>
    /// The camera is found by its tag, not its name, so tests may name several cameras freely. When
    /// two exist, the one that should not be found has to be deactivated.
    /// </summary>
    private static Camera MainCamera(string name = "Main Camera") =>
        new SceneObject(name) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

    private static TrackAsset CamTrack(PlayableDirector d) => d.PlayableAsset!.Tracks.First(t => t.Name == "CamAnim");

    /// <summary>
    /// Steps from 0.9 to 1.1, so the clip's start at 1 is crossed inside Evaluate rather than
    /// jumped over by setting the time.
    /// </summary>
    private static void Enter(PlayableDirector d)
    {
        d.Time = 0.9;
        d.PlayableGraph.Evaluate(0.2f);
    }

    /// <summary>
    /// Counts on Enter having run just before: 1.1 + 1 = 2.1, past the clip's end at 2.
    /// </summary>
    private static void Leave(PlayableDirector d) => d.PlayableGraph.Evaluate(1f);

    [Fact]
    public void A_camera_without_an_animator_gets_one_for_the_clip_and_loses_it_when_the_clip_is_left_even_after_a_resume()
    {
        using var host = new HeadlessHost(0.1f);
        var camera = MainCamera();
        var director = TimelineFixture.Director(CameraJson("MainCamera"));
        Enter(director);
        var added = camera.SceneObject.GetComponent<Animator>();
        Assert.NotNull(added);
        Assert.Same(added, director.GetGenericBinding(CamTrack(director)));
        // A pause inside the clip must not count as leaving it, and after the resume the clip must
        // still know that it added the animator. Otherwise the animator would vanish too early or
        // stay behind.
        director.Pause();
        director.Resume();
        Assert.True(added!.IsAlive);
        Leave(director);
        // No host step comes in between, so the animator has to be gone as soon as the clip is
        // left.
        Assert.False(added.IsAlive);
    }

    /// <summary>
    /// Only an animator the clip added itself may be removed. The first half covers one already on
    /// the camera, the second one already bound to the track; there the binding must survive as
    /// well.
    /// </summary>
    [Fact]
    public void An_animator_the_track_or_the_camera_already_had_stays_after_the_clip()
    {
        using var host = new HeadlessHost(0.1f);
        var camera = MainCamera();
        var own = camera.SceneObject.AddComponent<Animator>();
        // The BattleCamera type also ends at the camera with the main tag in this scene.
        var director = TimelineFixture.Director(CameraJson("BattleCamera"));
        Enter(director);
        Assert.Same(own, director.GetGenericBinding(CamTrack(director)));
        Leave(director);
        Assert.True(own.IsAlive);

        var bound = new SceneObject("rig").AddComponent<Animator>();
        var second = TimelineFixture.Director(CameraJson("MainCamera"), "second");
        second.Bind("CamAnim", bound);
        Enter(second);
        Leave(second);
        Assert.True(bound.IsAlive);
        Assert.Same(bound, second.GetGenericBinding(CamTrack(second)));
    }

    [Fact]
    public void A_camera_bound_to_the_track_is_kept_and_a_searched_one_is_searched_again()
    {
        using var host = new HeadlessHost(0.1f);
        var first = MainCamera("first");
        var director = TimelineFixture.Director(CameraJson("MainCamera"));
        Enter(director);
        Assert.NotNull(first.SceneObject.GetComponent<Animator>());
        Leave(director);
        // With the first camera inactive, the second is the one a new search can find. An animator
        // on it shows that the first result was not kept from the earlier pass.
        first.SceneObject.SetActive(false);
        var second = MainCamera("second");
        director.Time = 0;
        Enter(director);
        Assert.NotNull(second.SceneObject.GetComponent<Animator>());

        var custom = new SceneObject("Rig").AddComponent<Camera>();
        // The path leads to no object, so a search would fail. The animator on the bound camera
        // shows that the binding comes before the path.
        var kept = TimelineFixture.Director(CameraJson("CustomCamera", "Nowhere"), "kept");
        kept.Bind("CamAnim", custom);
        // The fixture built the graph before this binding existed, so it is built again with the
        // binding in place.
        kept.RebuildGraph();
        Enter(kept);
        Assert.NotNull(custom.SceneObject.GetComponent<Animator>());
    }

    /// <summary>
    /// The scene holds no camera. An empty path and a path that leads nowhere give different
    /// messages, the second ending with the path, and exactly one error is logged per entry.
    /// </summary>
    [Theory]
    [InlineData("CustomCamera", "", "自定义相机没有配置相机路径")]
    [InlineData("CustomCamera", "Nowhere", "自定义相机没有配置正确的相机路径Nowhere")]
    public void A_custom_camera_needs_a_path_to_a_camera(string type, string path, string error)
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var director = TimelineFixture.Director(CameraJson(type, path));
        Enter(director);
        Assert.Equal(new[] { error }, log.TextsOf(LogType.Error));
    }

    private const string PauseJson = """
        { "duration": 4, "tracks": [ { "type": "PlayableTrack", "name": "P", "clips": [ { "type": "PauseTimlineClip", "start": 1, "duration": 1 } ] } ] }
        """;

    /// <summary>
    /// The step is one frame at the target rate; 0 and -1 set no usable rate and count as 60. At 30
    /// the director stops at 1.1 + 1/30, about 1.1333.
    /// </summary>
    [Theory]
    [InlineData(60, 1.0 / 60)]
    [InlineData(30, 1.0 / 30)]
    [InlineData(0, 1.0 / 60)]
    [InlineData(-1, 1.0 / 60)]
    public void The_pause_clip_pauses_once_a_frame_past_where_it_was_and_tells_its_subscribers(int rate, double step)
    {
        using var host = new HeadlessHost(0.1f);
        App.TargetFrameRate = rate;
        var paused = new List<PlayableDirector>();
        PauseTimelinePlayable.onPause += paused.Add;
        var director = TimelineFixture.Director(PauseJson);
        director.Play();
        director.PlayableGraph.Evaluate(1.1f);
        Assert.Equal(PlayState.Paused, director.State);
        Assert.Equal(1.1 + (float)step, director.Time, 6);
        Assert.Equal(new[] { director }, paused);
        director.Resume();
        // Still inside the clip, which ends at 2, so resuming must not pause a second time.
        // Without this rule the timeline could not get past the clip.
        director.PlayableGraph.Evaluate(0.2f);
        Assert.Equal(PlayState.Playing, director.State);
        Assert.Single(paused);
        // Leaves the clip, then goes back to 0.5 and enters it again at 1.1. The once-only rule
        // holds per entry, so a second notice is due.
        director.PlayableGraph.Evaluate(1f);
        director.Time = 0.5;
        director.PlayableGraph.Evaluate(0.6f);
        Assert.Equal(2, paused.Count);
    }

    /// <summary>
    /// The pause track comes first in the JSON and both clips start at 1, so the pause is asked for
    /// before the trigger's turn. The step must still finish the later track, or the trigger would
    /// be lost.
    /// </summary>
    [Fact]
    public void A_trigger_starting_where_a_pause_clip_starts_still_fires_in_the_step_that_pauses()
    {
        using var host = new HeadlessHost(0.1f);
        App.TargetFrameRate = 60;
        var animator = new SceneObject("hero").AddComponent<Animator>();
        var director = TimelineFixture.Director("""
            { "duration": 4, "tracks": [
                { "type": "PlayableTrack", "name": "P", "clips": [ { "type": "PauseTimlineClip", "start": 1, "duration": 1 } ] },
                { "type": "TLTriggerTrack", "name": "Hero", "clips": [
                    { "type": "TLTriggerClip", "start": 1, "duration": 0.5, "fields": { "template": { "sTrigger": "hit" } } } ] } ] }
            """);
        director.Bind("Hero", animator);
        director.Play();
        director.Time = 0.9;
        director.PlayableGraph.Evaluate(0.2f);
        Assert.True(animator.IsTriggerSet("hit"));
        Assert.Equal(PlayState.Paused, director.State);
        // The pause adds its frame to the time the step reached: 0.9 + 0.2 + 1/60, about 1.1167.
        Assert.Equal(0.9 + 0.2f + 1f / 60, director.Time, 6);
    }

    [Fact]
    public void The_text_clip_sets_the_text_found_by_path_or_says_what_is_missing()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var root = new SceneObject("BattleRoot");
        var text = new SceneObject("Text").AddComponent<TextMesh>();
        text.Transform.SetParent(root.Transform);
        new SceneObject("Plain").Transform.SetParent(root.Transform);
        // Three clips start together, one for each outcome: an object with a TextMesh, an object
        // without one, and a path to no object. The two failures have different messages, logged
        // in clip order, and do not keep the first clip from setting its text.
        var director = TimelineFixture.Director("""
            { "duration": 2, "tracks": [ { "type": "PlayableTrack", "name": "T", "clips": [
                { "type": "TLText3DClip", "start": 0, "duration": 1, "fields": { "_textPath": "BattleRoot/Text", "_text": "胜利" } },
                { "type": "TLText3DClip", "start": 0, "duration": 1, "fields": { "_textPath": "BattleRoot/Plain", "_text": "x" } },
                { "type": "TLText3DClip", "start": 0, "duration": 1, "fields": { "_textPath": "BattleRoot/None", "_text": "x" } } ] } ] }
            """);
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Equal("胜利", text.Text);
        Assert.Equal(new[] { "错误, 路径BattleRoot/Plain找不到文本控件", "错误, 路径BattleRoot/None找不到文本" }, log.TextsOf(LogType.Error));
    }
}
