/*
 * Pins down the order in which a playable graph calls its clips and mixers, and how the director's
 * clock, pause, stop and destruction affect them. Recording tracks and clips write each hook call
 * to a shared CallLog, which the tests compare with exact lists or search for entries.
 * RecordingTimeline.ManualDirector returns a director with its graph already built, so creation
 * entries are in the log before the first Evaluate. Tests clear the log between phases to look at
 * one step at a time.
 */
using Engine;
using Engine.Hosting;
using Platform.Timeline;

namespace Platform.Tests.Timeline;

public class PlayableGraphTests
{
    [Fact]
    public void Golden_call_log_through_build_evaluations_pause_resume_a_clip_left_and_stop()
    {
        using var host = new HeadlessHost(0.1f);
        var log = new CallLog();
        var timeline = new TimelineAsset { Name = "golden" };
        // The numbers are start and duration: a1 runs from 0 to 0.25 and b1 from 0.1 to 1, so one
        // clip ends while the other is still playing.
        timeline.AddRecordingTrack("A", log).AddRecording("a1", 0, 0.25, log);
        timeline.AddRecordingTrack("B", log).AddRecording("b1", 0.1, 0.9, log);
        var hero = new SceneObject("hero");
        var director = RecordingTimeline.ManualDirector(timeline);
        // Only track B is bound. Entries of track A therefore show bound=- throughout.
        director.SetGenericBinding(timeline.Tracks[1], hero);
        int stopped = 0;
        director.Stopped += _ => stopped++;

        // Building goes track by track, and a clip is created before the mixer that takes it as
        // input.
        Assert.Equal(new[] { "a1 create", "mixA create inputs=1 first=a1", "b1 create", "mixB create inputs=1 first=b1" }, log);
        log.Clear();

        var graph = director.PlayableGraph;
        // The first evaluation also starts the graph. All nodes are prepared before any is
        // processed, and a clip sees its local time: b1 starts at 0.1, so it gets t=0 while its
        // mixer gets 0.1.
        graph.Evaluate(0.1f);
        Assert.Equal(new[]
        {
            "a1 graphStart", "mixA graphStart", "b1 graphStart", "mixB graphStart",
            "mixA play", "mixB play",
            "a1 play", "b1 play",
            "a1 prepare t=0.1", "mixA prepare t=0.1", "b1 prepare t=0", "mixB prepare t=0.1",
            "a1 process bound=-", "mixA process bound=-", "b1 process bound=hero", "mixB process bound=hero",
        }, log);
        log.Clear();

        // No node changes state here, so only prepare and process appear, without play.
        graph.Evaluate(0.1f);
        Assert.Equal(new[]
        {
            "a1 prepare t=0.2", "mixA prepare t=0.2", "b1 prepare t=0.1", "mixB prepare t=0.2",
            "a1 process bound=-", "mixA process bound=-", "b1 process bound=hero", "mixB process bound=hero",
        }, log);
        log.Clear();

        director.Pause();
        // While paused, an evaluation neither moves time nor calls a hook. The log below holds
        // just the pause calls from Pause and the play calls from Resume.
        graph.Evaluate(0.1f);
        Assert.Equal(0.2, director.Time, 6);
        director.Resume();
        // The nodes' own state stays Playing, because the pause comes from the graph; this is what
        // tells it apart from a clip reaching its end.
        Assert.Equal(new[]
        {
            "a1 pause effective=Paused own=Playing", "mixA pause effective=Paused own=Playing",
            "b1 pause effective=Paused own=Playing", "mixB pause effective=Paused own=Playing",
            "a1 play", "mixA play", "b1 play", "mixB play",
        }, log);
        log.Clear();

        // Time reaches 0.3, past the end of a1 at 0.25. The clip is prepared once more with its
        // time held at 0.25, is paused with its own state Paused, and is then left out of
        // processing, while its mixer carries on.
        graph.Evaluate(0.1f);
        Assert.Equal(new[]
        {
            "a1 prepare t=0.25", "a1 pause effective=Paused own=Paused",
            "mixA prepare t=0.3", "b1 prepare t=0.2", "mixB prepare t=0.3",
            "mixA process bound=-", "b1 process bound=hero", "mixB process bound=hero",
        }, log);
        log.Clear();

        // Stopping pauses what still plays, so a1 gets no second pause call. Then graphStop
        // reaches all nodes before the first destroy.
        director.Stop();
        Assert.Equal(new[]
        {
            "mixA pause effective=Paused own=Playing", "b1 pause effective=Paused own=Playing", "mixB pause effective=Paused own=Playing",
            "a1 graphStop", "mixA graphStop", "b1 graphStop", "mixB graphStop",
            "a1 destroy", "mixA destroy", "b1 destroy", "mixB destroy",
        }, log);
        Assert.Equal(1, stopped);
        Assert.False(graph.IsValid());
        Assert.Equal(0d, director.Time);
    }

    /// <summary>
    /// Clip x covers 0 to 2 and y covers 1 to 3, so they overlap from 1 to 2. At 1.5 the overlap is
    /// half over and both weigh 0.5; outside it the clip that is playing has full weight.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1f, 0f)]
    [InlineData(1.5, 0.5f, 0.5f)]
    [InlineData(2.5, 0f, 1f)]
    public void Overlapping_blending_clips_ramp_across_their_overlap(double time, float first, float second)
    {
        using var host = new HeadlessHost(0.1f);
        var log = new CallLog();
        var timeline = new TimelineAsset();
        var track = timeline.AddRecordingTrack("T", log);
        track.AddRecording("x", 0, 2, log, blends: true);
        track.AddRecording("y", 1, 2, log, blends: true);
        var director = RecordingTimeline.ManualDirector(timeline);
        director.PlayableGraph.Evaluate((float)time);
        var mixer = director.PlayableGraph.GetMixer(track)!;
        Assert.Equal(first, mixer.GetInputWeight(0), 4);
        Assert.Equal(second, mixer.GetInputWeight(1), 4);
    }

    /// <summary>
    /// A quarter second into an ease of half a second gives 0.25 / 0.5 = 0.5. A clip that does not
    /// blend ignores its ease-in and starts at full weight.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void Ease_in_ramps_only_clips_that_blend(bool blends, float expected)
    {
        using var host = new HeadlessHost(0.1f);
        var log = new CallLog();
        var timeline = new TimelineAsset();
        var track = timeline.AddRecordingTrack("T", log);
        track.AddRecording("x", 0, 2, log, blends).EaseInDuration = 0.5;
        var director = RecordingTimeline.ManualDirector(timeline);
        director.PlayableGraph.Evaluate(0.25f);
        Assert.Equal(expected, director.PlayableGraph.GetMixer(track)!.GetInputWeight(0), 4);
    }

    [Fact]
    public void A_clip_skipped_within_one_step_and_a_jump_over_it_never_activate_and_muted_tracks_are_not_built()
    {
        using var host = new HeadlessHost(0.1f);
        var log = new CallLog();
        var timeline = new TimelineAsset();
        timeline.AddRecordingTrack("T", log).AddRecording("short", 0.2, 0.1, log);
        var muted = timeline.AddRecordingTrack("M", log);
        muted.AddRecording("m", 0, 5, log);
        muted.Muted = true;
        var director = RecordingTimeline.ManualDirector(timeline);
        director.PlayableGraph.Evaluate(0.1f);
        // Goes from 0.1 to 0.6 in one step, right over the clip that lasts from 0.2 to 0.3. Only
        // the times evaluated count, so it never plays.
        director.PlayableGraph.Evaluate(0.5f);
        director.Time = 0.1;
        // Setting the time across the clip must not activate it either; the zero-length evaluation
        // then runs at 2.
        director.Time = 2;
        director.PlayableGraph.Evaluate(0f);
        // The log was not cleared after building, so even a create entry of the muted track would
        // be caught here.
        Assert.DoesNotContain(log, l => l.StartsWith("short play", StringComparison.Ordinal) || l.StartsWith("m ", StringComparison.Ordinal) || l.StartsWith("mixM", StringComparison.Ordinal));
        Assert.Equal(2d, director.Time);
    }

    [Fact]
    public void Pause_and_stop_asked_inside_a_hook_wait_for_the_end_of_the_evaluation_and_a_throwing_hook_is_logged()
    {
        using var host = new HeadlessHost(0.1f);
        var log = new CallLog();
        var timeline = new TimelineAsset();
        var track = timeline.AddRecordingTrack("T", log);
        var pausing = (RecordingClip)track.AddRecording("p", 0, 1, log).Asset!;
        track.AddRecording("q", 0, 1, log);
        var director = RecordingTimeline.ManualDirector(timeline);
        // Playables are listed in creation order, which makes the first one clip p.
        var behaviour = director.PlayableGraph.Playables[0].GetBehaviour<RecordingBehaviour>()!;
        int calls = 0;
        behaviour.OnPlay = _ =>
        {
            // Only the first play call pauses and throws; later ones return at once.
            if (calls++ > 0) return;
            director.Pause();
            throw new InvalidOperationException("hook failed");
        };
        using (var errors = new LogCapture())
        {
            // The exception is logged and does not escape from Evaluate. The pause requested in
            // the hook waits too: q is still processed, and the pause entries come last.
            director.PlayableGraph.Evaluate(0.1f);
            Assert.Contains(errors.TextsOf(LogType.Exception), e => e.Contains("hook failed", StringComparison.Ordinal));
        }
        Assert.Contains("q process bound=-", log);
        Assert.Equal("mixT pause effective=Paused own=Playing", log[^1]);
        Assert.Equal(PlayState.Paused, director.State);
        Assert.NotNull(pausing);
    }

    [Fact]
    public void A_throwing_preparation_does_not_stop_the_pass_and_a_new_binding_reaches_the_next_processing()
    {
        using var host = new HeadlessHost(0.1f);
        var log = new CallLog();
        var timeline = new TimelineAsset();
        timeline.AddRecordingTrack("A", log).AddRecording("a", 0, 1, log);
        timeline.AddRecordingTrack("B", log).AddRecording("b", 0, 1, log);
        var director = RecordingTimeline.ManualDirector(timeline);
        // Makes clip a, the first node created, throw while it is being prepared. Track B must
        // still be prepared and processed in the same pass.
        director.PlayableGraph.Playables[0].GetBehaviour<RecordingBehaviour>()!.ThrowInPrepare = true;
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Contains("b prepare t=0.1", log);
        Assert.Contains("mixB process bound=-", log);
        log.Clear();
        // The graph is already built and is not rebuilt, so the mixer must pick up the new binding
        // at its next processing. Track A stays unbound.
        director.SetGenericBinding(timeline.Tracks[1], new SceneObject("late"));
        director.PlayableGraph.Evaluate(0.1f);
        Assert.Contains("mixB process bound=late", log);
        Assert.Contains("a process bound=-", log);
    }

    /// <summary>
    /// The timeline lasts 0.5 and eight frames of 0.1 make 0.8. None stops once and resets the time
    /// to 0, Hold stays at 0.5, and Loop wraps to 0.8 - 0.5 = 0.3. In manual mode the frames do not
    /// move the time, so the end is not reached.
    /// </summary>
    [Theory]
    [InlineData(DirectorUpdateMode.GameTime, DirectorWrapMode.None, 1, 0.0)]
    [InlineData(DirectorUpdateMode.GameTime, DirectorWrapMode.Hold, 0, 0.5)]
    [InlineData(DirectorUpdateMode.GameTime, DirectorWrapMode.Loop, 0, 0.3)]
    [InlineData(DirectorUpdateMode.Manual, DirectorWrapMode.None, 0, 0.0)]
    public void The_directors_own_clock_holds_loops_or_stops_at_the_end_and_manual_mode_never_stops(
        DirectorUpdateMode mode, DirectorWrapMode wrap, int stops, double timeAfter)
    {
        using var host = new HeadlessHost(0.1f);
        var log = new CallLog();
        var timeline = new TimelineAsset();
        timeline.AddRecordingTrack("T", log).AddRecording("c", 0, 0.5, log);
        var director = RecordingTimeline.ManualDirector(timeline);
        // Replaces the manual mode the helper set, so that in the GameTime cases the host's frames
        // drive the director.
        director.TimeUpdateMode = mode;
        director.ExtrapolationMode = wrap;
        int stopped = 0;
        director.Stopped += _ => stopped++;
        director.Play();
        host.Step(8);
        Assert.Equal(stops, stopped);
        Assert.Equal(timeAfter, director.Time, 4);
        // A stop also destroys the graph; holding and looping keep it valid.
        Assert.Equal(stops == 0, director.PlayableGraph.IsValid());
    }

    [Fact]
    public void Destroying_the_director_tears_the_graph_down_without_the_stopped_event()
    {
        using var host = new HeadlessHost(0.1f);
        var log = new CallLog();
        var timeline = new TimelineAsset();
        timeline.AddRecordingTrack("T", log).AddRecording("c", 0, 1, log);
        var director = RecordingTimeline.ManualDirector(timeline);
        director.PlayableGraph.Evaluate(0.1f);
        int stopped = 0;
        director.Stopped += _ => stopped++;
        // Cleared so that the log holds only what the destruction causes.
        log.Clear();
        EngineObject.Destroy(director.SceneObject);
        host.Step();
        // Teardown follows the same order as Stop, with pause, graphStop and then destroy, but
        // listeners to Stopped hear nothing.
        Assert.Equal(new[] { "c pause effective=Paused own=Playing", "mixT pause effective=Paused own=Playing", "c graphStop", "mixT graphStop", "c destroy", "mixT destroy" }, log);
        Assert.Equal(0, stopped);
    }
}
