/*
 * Checks timeline tracks that fire animator triggers, tween a transform or snap it to a start
 * point, with directors built from inline JSON and graphs evaluated by hand. Bind ties a target to
 * a track by the track's name, Hero. Clip locations are exposed names filled through
 * SetReferenceValue, after which the graph is rebuilt, then bound and evaluated. Evaluate takes a
 * time step and not an absolute time, so two calls of 0.5 reach second 1.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Framework.Tests.Support;
using Platform.Timeline;
using Timeline;

namespace Framework.Tests.Timeline;

public class TransformTrackTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point a dot; a comma from the machine's locale would
    /// break the JSON numbers.
    /// </summary>
    private static string N(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One evaluation carries the time from previous to time. In the first row it goes from 0 to
    /// 0.1 and crosses the start at 0.05; in the third it goes from 0.7 back to 0.4 and crosses the
    /// end at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.1, 0.05, 0.5, true)]    // forwards through the start
    [InlineData(0.1, 0.2, 0.05, 0.5, false)]   // inside
    [InlineData(0.7, 0.4, 0.05, 0.5, true)]    // backwards through the end
    [InlineData(0.0, 0.7, 0.05, 0.5, true)]    // a jump over the whole clip
    [InlineData(0.6, 0.7, 0.05, 0.5, false)]   // after it
    [InlineData(0.0, 0.1, 0.0, 0.5, false)]    // a clip starting at 0 is never passed through its start
    public void Trigger_fires_when_the_time_passes_into_the_clip(double previous, double time, double start, double end, bool fires)
    {
        using var host = new HeadlessHost(0.1f);
        var animator = new SceneObject("hero").AddComponent<Animator>();
        // The first clip starts at 1.5, later than any time in the rows, and shows that a clip the
        // time does not reach stays silent.
        var director = TimelineFixture.Director($$"""
            { "duration": 2, "tracks": [ { "type": "TLTriggerTrack", "name": "Hero", "clips": [
                { "type": "TLTriggerClip", "start": 1.5, "duration": 0.2, "fields": { "template": { "sTrigger": "other" } } },
                { "type": "TLTriggerClip", "start": {{N(start)}}, "duration": {{N(end - start)}}, "fields": { "template": { "sTrigger": "hit" } } } ] } ] }
            """);
        director.Bind("Hero", animator);
        // A first evaluation at time 0 gets the graph going. The trigger is cleared afterwards, so
        // the assertion sees only what the jump below sets.
        director.PlayableGraph.Evaluate(0f);
        animator.ResetTrigger("hit");
        director.Time = previous;
        // The step is negative when time runs backwards, for example 0.4 - 0.7 = -0.3.
        director.PlayableGraph.Evaluate((float)(time - previous));
        Assert.Equal(fires, animator.IsTriggerSet("hit"));
        Assert.False(animator.IsTriggerSet("other"));
    }

    [Fact]
    public void Curves_give_their_progress_and_a_custom_curve_that_is_not_normalised_gives_none()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var tween = new TransformTweenBehaviour { tweenType = TransformTweenBehaviour.TweenType.Deceleration };
        // Deceleration runs ahead of linear progress, 0.696 at half time, while the harmonic curve
        // below starts slower than linear and meets it at 0.5.
        Assert.Equal(0.696f, tween.EvaluateCurrentCurve(0.5f), 3);
        Assert.True(tween.EvaluateCurrentCurve(0.25f) > 0.25f);
        tween.tweenType = TransformTweenBehaviour.TweenType.Harmonic;
        Assert.Equal(0.5f, tween.EvaluateCurrentCurve(0.5f), 4);
        Assert.True(tween.EvaluateCurrentCurve(0.1f) < 0.1f);
        tween.tweenType = TransformTweenBehaviour.TweenType.Custom;
        // This curve ends at 1,2 and so fails the check: the progress is 0, where the curve itself
        // would give 1 at half time.
        tween.customCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        Assert.Equal(0f, tween.EvaluateCurrentCurve(0.5f));
        Assert.True(log.Contains(LogType.Error, "Custom Curve is not normalised.  Curve must start at 0,0 and end at 1,1."));
    }

    /// <summary>
    /// With the doubled dollar sign only double braces interpolate, so the single braces of the
    /// JSON stay literal.
    /// </summary>
    private static string TweenJson(string clips) => $$"""{ "duration": 4, "tracks": [ { "type": "TransformTweenTrack", "name": "Hero", "clips": [ {{clips}} ] } ] }""";

    /// <summary>
    /// The clip spans 0 to 2, so evaluating by 1 lands at half progress. An ease-in of 2 fills the
    /// whole clip and gives it a weight of 0.5 at that moment.
    /// </summary>
    private static string TweenClip(string start, string end, double easeIn = 0, string template = "") => $$"""
        { "type": "TransformTweenClip", "start": 0, "duration": 2, "easeIn": {{N(easeIn)}}, "fields": {
            "startLocation": { "ExposedName": "{{start}}" }, "endLocation": { "ExposedName": "{{end}}" }, "template": { {{template}} } } }
        """;

    /// <summary>
    /// The tween runs from x = 0 to x = 10, so half progress is 5. At weight 0.5 the other half
    /// comes from the hero's own x of 10: 5 * 0.5 + 10 * 0.5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 5f)]     // weight 1: halfway
    [InlineData(2.0, 7.5f)]   // weight 0.5: halfway between that and where the hero stood
    public void A_linear_tween_at_half_progress_puts_the_hero_by_its_weight(double easeIn, float x)
    {
        using var host = new HeadlessHost(0.1f);
        var hero = new SceneObject("hero").Transform;
        hero.Position = new Vector3(10, 0, 0);
        var from = new SceneObject("from").Transform;
        var to = new SceneObject("to").Transform;
        to.Position = new Vector3(10, 0, 0);
        var director = TimelineFixture.Director(TweenJson(TweenClip("from", "to", easeIn, "\"bSetStartRotation\": false")));
        director.SetReferenceValue("from", from);
        director.SetReferenceValue("to", to);
        director.RebuildGraph();
        director.Bind("Hero", hero);
        director.PlayableGraph.Evaluate(1f);
        Assert.Equal(x, hero.Position.X, 4);
    }

    [Fact]
    public void Rotation_tweens_of_opposite_signs_blend_without_cancelling()
    {
        using var host = new HeadlessHost(0.1f);
        var hero = new SceneObject("hero").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        // This is the same orientation as the identity rotation of a, but with the opposite sign.
        // A blend that added the components without aligning the signs could cancel the two out.
        b.Rotation = new Quaternion(0, 0, 0, -1);
        var end = new SceneObject("end").Transform;
        end.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        const string rotate = "\"tweenRotation\": true, \"tweenPosition\": false";
        // Both clips cover the same two seconds with an ease-in of 2, so at second 1 each weighs
        // 0.5.
        var director = TimelineFixture.Director(TweenJson(TweenClip("a", "end", 2, rotate) + "," + TweenClip("b", "end", 2, rotate)));
        foreach (var (name, t) in new[] { ("a", a), ("b", b), ("end", end) }) director.SetReferenceValue(name, t);
        director.RebuildGraph();
        director.Bind("Hero", hero);
        director.PlayableGraph.Evaluate(1f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; 1 means equal. The expected 45 degrees is halfway to the 90 degrees of the
        // end.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(hero.Rotation), expected)), 3);
    }

    [Fact]
    public void A_tween_that_does_not_turn_faces_its_end_once_and_a_list_overrides_the_references()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var hero = new SceneObject("hero").Transform;
        var from = new SceneObject("from").Transform;
        var to = new SceneObject("to").Transform;
        to.Position = new Vector3(0, 0, -10);
        // No reference is set for x or y, so the locations can come only from the list given next.
        var director = TimelineFixture.Director(TweenJson(TweenClip("x", "y")));
        director.GetClip<TransformTweenClip>()!.ListGoTars = new[] { from.SceneObject, to.SceneObject };
        director.RebuildGraph();
        director.Bind("Hero", hero);
        director.PlayableGraph.Evaluate(0.5f);
        // The way from start to end runs along negative Z, so the hero's forward vector must have
        // Z = -1.
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, hero.Rotation).Z, 4);
        // The turn is undone by hand. If the tween faced its end on every frame, the next
        // evaluation would turn the hero again.
        hero.Rotation = Quaternion.Identity;
        director.PlayableGraph.Evaluate(0.5f);
        Assert.Equal(Quaternion.Identity, hero.Rotation);
        director.GetClip<TransformTweenClip>()!.ListGoTars = new SceneObject?[] { null, null };
        // The rebuild itself reads the list: two null entries log two warnings, in list order,
        // before any further evaluation.
        director.RebuildGraph();
        Assert.Equal(new[] { "NOGOTAR1", "NOGOTAR2" }, log.TextsOf(LogType.Warning));
    }

    [Fact]
    public void A_position_clip_snaps_the_hero_once_at_its_first_frame()
    {
        using var host = new HeadlessHost(0.1f);
        var hero = new SceneObject("hero").Transform;
        var start = new SceneObject("start").Transform;
        start.Position = new Vector3(3, 4, 5);
        var director = TimelineFixture.Director("""
            { "duration": 2, "tracks": [ { "type": "TransformPosTrack", "name": "Hero", "clips": [
                { "type": "TransformPosClip", "start": 0, "duration": 2, "fields": { "startLocation": { "ExposedName": "start" } } } ] } ] }
            """);
        director.SetReferenceValue("start", start);
        director.RebuildGraph();
        director.Bind("Hero", hero);
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Equal(new Vector3(3, 4, 5), hero.Position);
        // The start moves while the clip is still running; a clip that copied the position on each
        // frame would carry the hero to 9, 9, 9.
        start.Position = new Vector3(9, 9, 9);
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Equal(new Vector3(3, 4, 5), hero.Position);
    }
}
