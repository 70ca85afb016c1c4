/*
 * Checks the mixers that blend the clips of a light, a screen fader and a time dilation track into
 * one value. Each test starts a HeadlessHost, builds a manual director from JSON through
 * TimelineFixture and moves the graph by hand with Evaluate, so clip weights are known numbers.
 * The light and fader tests bind their target to the track named T. The dilation tests bind
 * nothing and read static clocks instead. Most then stop, pause or destroy the director and check
 * that the value found beforehand is back.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Framework.Tests.Support;
using FrameWork;
using Timeline;

namespace Framework.Tests.Timeline;

public class BlendTrackTests
{
    /// <summary>
    /// The clips text is pasted between the array brackets as it stands, so a caller passing
    /// several clips supplies the commas itself. The doubled dollar sign keeps single braces
    /// literal.
    /// </summary>
    private static string Json(string trackType, string clipType, string clips) =>
        $$"""{ "tracks": [ { "type": "{{trackType}}", "name": "T", "clips": [ {{clips}} ] } ] }""";

    /// <summary>
    /// The clip eases in over its first second and ends at 2. At 0.25 the blend is 3 * 0.25 + 1 *
    /// 0.75 = 1.5; at 1.5 the ease is over, so the clip's 3 counts in full; 2.5 lies past the end.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.5f)]   // intensity 3 at weight 0.25 over the light found at 1
    [InlineData(1.5f, 3f)]
    [InlineData(2.5f, 1f)]     // no clip active: the captured value
    public void Light_blends_its_clips_over_the_light_found_first_and_puts_it_back_when_destroyed(float time, float intensity)
    {
        using var host = new HeadlessHost(0.1f);
        var light = new SceneObject("lamp").AddComponent<Light>();
        var director = TimelineFixture.Director(Json("LightControlTrack", "LightControlClip",
            """{ "type": "LightControlClip", "start": 0, "duration": 2, "easeIn": 1, "fields": { "template": { "intensity": 3, "range": 20, "color": [1, 0, 0, 1] } } }"""));
        director.Bind("T", light);
        director.PlayableGraph.Evaluate(time);
        Assert.Equal(intensity, light.Intensity, 4);
        director.Stop();
        // The test never sets the light, so 1, 10 and white are what a new Light carries. The clip
        // asked for range 20 and red as well, so restoring the intensity alone would fail here.
        Assert.Equal(1f, light.Intensity);
        Assert.Equal(10f, light.Range);
        Assert.Equal(Color.White, light.Color);
    }

    [Fact]
    public void Screen_fader_darkens_by_weight_and_restores_the_image_colour()
    {
        using var host = new HeadlessHost(0.1f);
        var image = SceneObject.CreateUI("fader").AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0);
        var director = TimelineFixture.Director(Json("ScreenFaderTrack", "ScreenFaderClip",
            """{ "type": "ScreenFaderClip", "start": 0, "duration": 2, "easeIn": 1 }"""));
        director.Bind("T", image);
        director.PlayableGraph.Evaluate(0.5f);
        // Half of the one-second ease has passed, so the weight is 0.5. The clip names no colour;
        // the result fits a blend towards opaque black: each colour channel goes 1 to 0.5 and
        // alpha 0 to 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.Color);
        // Here the object is destroyed without a stop, so the restore has to come from the
        // teardown of the graph. The host steps a frame before the colour is read.
        EngineObject.Destroy(director.SceneObject);
        host.Step();
        Assert.Equal(new Color(1, 1, 1, 0), image.Color);
    }

    [Fact]
    public void Overlapping_dilation_clips_blend_and_the_base_comes_back_at_pause_and_destruction()
    {
        using var host = new HeadlessHost(0.1f);
        var director = TimelineFixture.Director(Json("TimeDilationTrack", "TimeDilationClip", """
            { "type": "TimeDilationClip", "start": 0, "duration": 2, "fields": { "template": { "timeScale": 2 } } },
            { "type": "TimeDilationClip", "start": 1, "duration": 2, "fields": { "template": { "timeScale": 0.5 } } }
            """));
        director.PlayableGraph.Evaluate(1.5f);
        // The clips cover 0 to 2 and 1 to 3, so 1.5 is the middle of the overlap: 2 * 0.5 + 0.5 *
        // 0.5 = 1.25.
        Assert.Equal(1.25f, BattleTime.timeScale, 4);
        director.Pause();
        Assert.Equal(1f, BattleTime.timeScale);
        director.Resume();
        director.PlayableGraph.Evaluate(0.2f);
        // The time is now 1.7; a linear crossfade would give 2 * 0.3 + 0.5 * 0.7 = 0.95. The test
        // only asks that the blend is applied again after the resume.
        Assert.NotEqual(1f, BattleTime.timeScale);
        EngineObject.Destroy(director.SceneObject);
        host.Step();
        Assert.Equal(1f, BattleTime.timeScale);
    }

    [Fact]
    public void Game_time_dilation_stops_the_engine_clock_and_pausing_restores_the_scale_found_at_creation()
    {
        using var host = new HeadlessHost(0.1f);
        // Set before the director is built, because the mixer keeps the scale it finds then. A
        // value other than 1 shows that pausing brings back the found scale and not a fixed
        // default.
        Engine.Time.TimeScale = 0.5f;
        var director = TimelineFixture.Director(Json("TimeDilationTrack", "TimeDilationClip",
            """{ "type": "TimeDilationClip", "start": 0, "duration": 2, "fields": { "dilationType": "GameTime", "template": { "timeScale": 0 } } }"""));
        director.PlayableGraph.Evaluate(0.5f);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(0f, TimeDilationMixerBehaviour.editorScale);
        director.Pause();
        Assert.Equal(0.5f, Engine.Time.TimeScale);
        Assert.Equal(0.5f, TimeDilationMixerBehaviour.editorScale);
    }

    [Fact]
    public void A_negative_blended_engine_scale_is_refused_with_an_error_and_the_scale_kept()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var director = TimelineFixture.Director(Json("TimeDilationTrack", "TimeDilationClip",
            """{ "type": "TimeDilationClip", "start": 0, "duration": 2, "fields": { "dilationType": "GameTime", "template": { "timeScale": -1 } } }"""));
        director.PlayableGraph.Evaluate(0.5f);
        // Without an ease the blended value is the full -1. It reaches neither the engine clock
        // nor editorScale, which both stay at 1.
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(1f, TimeDilationMixerBehaviour.editorScale);
        Assert.Contains("time dilation: engine time scale -1 refused", log.TextsOf(LogType.Error));
    }

    [Fact]
    public void Mixed_dilation_types_log_one_error_per_differing_clip_and_follow_the_first()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var director = TimelineFixture.Director(Json("TimeDilationTrack", "TimeDilationClip", """
            { "type": "TimeDilationClip", "start": 0, "duration": 1, "fields": { "dilationType": "Both" } },
            { "type": "TimeDilationClip", "start": 1, "duration": 1, "fields": { "dilationType": "BattleTime" } },
            { "type": "TimeDilationClip", "start": 2, "duration": 1, "fields": { "dilationType": "Both" } },
            { "type": "TimeDilationClip", "start": 3, "duration": 1, "fields": { "dilationType": "GameTime" } }
            """));
        // No Evaluate has run, so the check belongs to building the graph. Indexes count from
        // zero: clip 0 sets the type Both, clip 2 agrees with it, and clips 1 and 3 are reported
        // in clip order.
        Assert.Equal(new[]
        {
            "TimeDilationBehaviour clip 1 时间缩放类型不一致（第一个为Both）",
            "TimeDilationBehaviour clip 3 时间缩放类型不一致（第一个为Both）",
        }, log.TextsOf(LogType.Error));
        Assert.NotNull(director);
    }
}
