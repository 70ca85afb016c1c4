/*
 * Pins down the order in which the engine calls script hooks, resumes awaits and steps routines
 * within and across frames. Recorder and Runner log each call with its frame number, and the tests
 * compare the complete log with the expected sequence after host.Step. Frame 0 is the time before
 * the first step, so work done directly in a call such as AddComponent is logged there. The last
 * test checks that stepping gives identical time values on a second run.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    internal sealed class Recorder : Script
    {
        /// <summary>
        /// Static so that entries outlive a destroyed recorder; tests that use it clear it first,
        /// or older entries would break the exact comparisons.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Tag2 = "r";
        private void Add(string what) => Events.Add($"{Tag2}:{what}@{Time.FrameCount}");
        protected override void OnCreate() => Add("create");
        protected override void OnEnable() => Add("enable");
        protected override void OnStart() => Add("start");
        protected override void OnUpdate() => Add("update");
        protected override void OnLateUpdate() => Add("late");
        protected override void OnDisable() => Add("disable");
        protected override void OnDestroy() => Add("destroy");
        protected override void OnPause(bool paused) => Add(paused ? "pause" : "resume");
        protected override void OnQuit() => Add("quit");
    }

    [Fact]
    public void Lifecycle_hooks_run_in_fixed_order_across_frames()
    {
        Recorder.Events.Clear();
        using var host = new HeadlessHost();
        var so = new SceneObject("a");
        so.AddComponent<Recorder>();
        // Create and enable run inside AddComponent, while start waits for the first frame.
        Assert.Equal(new[] { "r:create@0", "r:enable@0" }, Recorder.Events);
        host.Step();
        Assert.Equal(new[] { "r:create@0", "r:enable@0", "r:start@1", "r:update@1", "r:late@1" }, Recorder.Events);
        Recorder.Events.Clear();
        EngineObject.Destroy(so);
        // Destroy takes effect for lookups at once, though the object's hooks have yet to run.
        Assert.False(so.IsAlive);
        Assert.Null(SceneObject.Find("a"));
        Assert.Empty(Recorder.Events); // hooks deferred to the end of the frame
        host.Step();
        // No update@2 appears: a destroyed object gets only its closing hooks.
        Assert.Equal(new[] { "r:disable@2", "r:destroy@2" }, Recorder.Events);
    }

    [Fact]
    public void Inactive_object_defers_creation_until_first_activation()
    {
        Recorder.Events.Clear();
        using var host = new HeadlessHost();
        var so = new SceneObject("a");
        so.SetActive(false);
        so.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(Recorder.Events);
        so.SetActive(true);
        // The held-back create and enable run inside SetActive, still in frame 1; start follows in
        // the next frame.
        Assert.Equal(new[] { "r:create@1", "r:enable@1" }, Recorder.Events);
        host.Step();
        Assert.Contains("r:start@2", Recorder.Events);
    }

    [Fact]
    public void Update_point_awaits_resume_before_update_hooks_and_late_awaits_before_late_hooks()
    {
        Recorder.Events.Clear();
        using var host = new HeadlessHost();
        new SceneObject("a").AddComponent<Recorder>();
        host.Step();
        Recorder.Events.Clear();
        async Task Flow()
        {
            await EngineAsync.NextFrame();
            Recorder.Events.Add($"await@{Time.FrameCount}");
            // Requested in frame 2 before its late hooks, yet it resumes in frame 3: NextFrame
            // skips the point still to come in the current frame.
            await EngineAsync.NextFrame(point: FramePoint.LateUpdate);
            Recorder.Events.Add($"lateawait@{Time.FrameCount}");
        }
        // Flow runs up to its first await inside this call, in frame 1, so it resumes in frame 2.
        var t = Flow();
        host.Step();
        host.Step();
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(new[] { "await@2", "r:update@2", "r:late@2", "r:update@3", "lateawait@3", "r:late@3" }, Recorder.Events);
    }

    internal sealed class Runner : Script
    {
        public readonly List<string> Log = new();
        public IEnumerator Outer()
        {
            Log.Add($"outer1@{Time.FrameCount}");
            yield return null;
            Log.Add($"outer2@{Time.FrameCount}");
            // A yielded routine starts in the same frame, and the outer one goes on in the frame
            // where the inner one ends, as inner2@2 and outer3@2 show.
            yield return Inner();
            Log.Add($"outer3@{Time.FrameCount}");
            yield return new WaitSeconds(0.05f);
            Log.Add($"outer4@{Time.FrameCount}");
        }
        private IEnumerator Inner()
        {
            Log.Add($"inner1@{Time.FrameCount}");
            yield return null;
            Log.Add($"inner2@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_step_per_frame_with_nesting_and_waits_and_stop_on_deactivate()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var r = new SceneObject("r").AddComponent<Runner>();
        var routine = r.StartRoutine(r.Outer());
        // StartRoutine runs the body up to its first yield before it returns.
        Assert.Equal(new[] { "outer1@0" }, r.Log);
        host.Step(6);
        // 0.05 s at 0.02 s per frame: resumes on the third frame after the yield.
        Assert.Equal(new[] { "outer1@0", "outer2@1", "inner1@1", "inner2@2", "outer3@2", "outer4@5" }, r.Log);
        Assert.False(routine.IsRunning);

        var again = r.StartRoutine(r.Outer());
        // Deactivating the object stops its routine for good, not just until it is active again,
        // as IsRunning turns false.
        r.SceneObject.SetActive(false);
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void Headless_stepping_is_deterministic()
    {
        string Run()
        {
            using var host = new HeadlessHost();
            var so = new SceneObject("a");
            for (int i = 0; i < 1000; i++) host.Step();
            // The R format writes doubles and floats in round-trip form, so even a difference in
            // the last bit would show.
            return $"{Time.FrameCount}:{Time.ElapsedAsDouble:R}:{Time.DeltaTime:R}";
        }
        // The first host is disposed before the second is made, and equal frame counts show that
        // each run starts afresh.
        Assert.Equal(Run(), Run());
    }
}
