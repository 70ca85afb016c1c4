/*
 * Checks AsyncCompleteOperation as a handle that is polled or awaited: MoveNext returns true while
 * it is pending, and polling is also what notices an expired time-out. HeadlessHost supplies
 * frames and clocks, so the tests step to a chosen moment and then look at the handle. Time-outs
 * run on level time or on the wall clock, depending on the flag given to SetTimeout. Awaited
 * handles finish as the host steps, unless they were complete beforehand.
 */
using Engine;
using Engine.Hosting;

namespace Framework.Tests.Foundation;

public class AsyncCompleteOperationTests
{
    /// <summary>
    /// Offers one scene name with no content, enough for LoadScene("Next") to succeed.
    /// </summary>
    private sealed class EmptyScenes : ISceneSource
    {
        public bool Contains(string sceneName) => sceneName == "Next";
        public void Populate(string sceneName, Scene target) { }
    }

    [Fact]
    public void SetComplete_CallsTheListenerOnce_AndWaitResultNeedsNoFrame()
    {
        using var host = new HeadlessHost();
        var handle = new AsyncCompleteOperation<int>();
        var heard = new List<int>();
        handle.onComplete = heard.Add;

        handle.SetComplete(42);
        // The handle is already complete, so the task comes back finished and reading Result below
        // cannot block.
        Task<int> wait = handle.WaitResult();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(42, wait.Result);
        Assert.Equal([42], heard);
        Assert.False(handle.isTimeout);
    }

    [Fact]
    public void LevelTimeOut_ExpiresAtTheFirstPollAtOrAfterIt_ReportingTheExpiryToTheListener()
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        var handle = new AsyncCompleteOperation<string>();
        var heard = new List<(string? Value, bool TimedOut)>();
        // Reads isTimeout inside the callback, which requires the flag to be set before the
        // listener is called. On expiry the value is the type's default, here null.
        handle.onComplete = v => heard.Add((v, handle.isTimeout));
        handle.SetTimeout(4f, true);

        var pendingAt = new List<double>();
        // Polls before each step. With frames of 0.25 s the poll at 3.75 is still pending and the
        // one at 4.0 expires, so reaching the limit exactly is enough.
        while (handle.MoveNext())
        {
            pendingAt.Add(Time.TimeSinceLevelLoadAsDouble);
            host.Step();
        }

        Assert.Equal(4.0, Time.TimeSinceLevelLoadAsDouble, 6);
        Assert.Equal(3.75, pendingAt[^1], 6);
        Assert.Equal([(null, true)], heard);
        Assert.True(handle.isTimeout);
        Assert.True(handle.isDone);

        // Later frames and polls must not call the listener a second time.
        host.Step(3);
        Assert.False(handle.MoveNext());
        Assert.Single(heard);
    }

    [Fact]
    public void CompletedBeforeItsTimeOut_NeverTimesOut()
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        var handle = new AsyncCompleteOperation<int>();
        int calls = 0;
        handle.onComplete = _ => calls++;
        handle.SetTimeout(1f, true);

        handle.SetComplete(3);
        // Ten frames are 2.5 s, well past the limit of 1 s, yet a completed handle keeps its
        // result and does not expire.
        host.Step(10);

        Assert.False(handle.MoveNext());
        Assert.False(handle.isTimeout);
        Assert.Equal(1, calls);
        Assert.Equal(3, handle.target);
    }

    [Fact]
    public void SceneLoad_RestartsLevelTime_SoTheTimeOutRunsFromTheRecordedStart()
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        var scenes = new EmptyScenes();
        SceneManager.RegisterSource(scenes);
        try
        {
            host.Step(12); // level time 3
            var handle = new AsyncCompleteOperation<int>();
            handle.SetTimeout(4f, true);

            // The load sets level time back to zero but leaves the handle's recorded start at 3,
            // so expiry stays at 3 + 4 = 7 on the new clock: seven seconds after the load, not
            // four.
            SceneManager.LoadScene("Next");
            Assert.Equal(0.0, Time.TimeSinceLevelLoadAsDouble, 6);

            host.Step(26); // new level time 6.5: not yet start + time-out = 7
            Assert.True(handle.MoveNext());
            host.Step(2);
            Assert.False(handle.MoveNext());
            Assert.True(handle.isTimeout);
        }
        finally
        {
            SceneManager.UnregisterSource(scenes);
        }
    }

    [Fact]
    public void WallClockTimeOut_IgnoresTheTimeScale_AndCountsLongStalls()
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        // A scale of zero freezes level time while the wall clock goes on. Seven frames make 1.75
        // s and the eighth reaches 2.0, so the wall handle expires and the level handle stays
        // pending.
        Time.TimeScale = 0f;
        var onWall = new AsyncCompleteOperation<int>();
        var onLevel = new AsyncCompleteOperation<int>();
        onWall.SetTimeout(2f, false);
        onLevel.SetTimeout(2f, true);

        host.Step(7);
        Assert.True(onWall.MoveNext());
        host.Step();
        Assert.False(onWall.MoveNext());
        Assert.True(onWall.isTimeout);
        Assert.True(onLevel.MoveNext());

        var stalled = new AsyncCompleteOperation<int>();
        stalled.SetTimeout(5f, false);
        // The clock jumps by the full limit without a frame, and the next poll must count that
        // time.
        host.AdvanceClock(5); // no frame in between
        Assert.False(stalled.MoveNext());
    }

    [Fact]
    public void WallClockTimeOut_KeepsSubSecondPrecisionLongAfterStartUp()
    {
        using var host = new HeadlessHost(frameStep: 0.05f);
        host.AdvanceClock(20_000_000); // about 231 days up: a float of seconds would step by 2 s here
        var handle = new AsyncCompleteOperation<int>();
        // With a start time rounded to steps of 2 s, a limit of 0.25 s could not be told apart
        // from zero or from a whole step.
        handle.SetTimeout(0.25f, false);

        host.Step(4); // 0.2 s
        Assert.True(handle.MoveNext());
        host.Step(1);
        Assert.False(handle.MoveNext());
    }

    [Fact]
    public void Reset_AfterCompletion_IsPendingWithoutTimeOutOrListener()
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        var handle = new AsyncCompleteOperation<string>();
        int calls = 0;
        handle.onComplete = _ => calls++;
        handle.SetTimeout(1f, false);
        handle.progress = 0.7f;
        handle.error = "kept";
        // Four frames reach the 1 s limit, so the handle expires and calls its listener once
        // before the reset.
        host.Step(4);
        Assert.False(handle.MoveNext());

        handle.Reset();

        Assert.True(handle.MoveNext());
        Assert.False(handle.isDone);
        Assert.False(handle.isTimeout);
        // -1 is the value of a handle without a time-out.
        Assert.Equal(-1f, handle.timeout);
        Assert.Null(handle.onComplete);
        Assert.Null(handle.target);
        // Reset leaves progress and error as they were; a caller reusing the handle must clear
        // them itself.
        Assert.Equal((0.7f, "kept"), (handle.progress, handle.error));
        // 2.5 s later the handle is still pending, so the old limit of 1 s no longer applies, and
        // the call count stays at one.
        host.Step(10);
        Assert.True(handle.MoveNext());
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// NaN needs its own row: comparisons such as tm &lt;= 0 are false for it, so a check written
    /// that way would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, "timeout must be bigger than 0 but not 0")]
    [InlineData(-1.5f, "timeout must be bigger than 0 but not -1.5")]
    [InlineData(float.NaN, "timeout must be bigger than 0 but not NaN")]
    public void SetTimeout_NotPositive_ThrowsAndLeavesTheHandleAlone(float tm, string message)
    {
        using var host = new HeadlessHost();
        var handle = new AsyncCompleteOperation<int>();

        var e = Assert.Throws<InvalidOperationException>(() => handle.SetTimeout(tm, true));

        Assert.Equal(message, e.Message);
        // The exception comes before the handle changes: it still has no time-out and stays
        // pending through 100 frames.
        Assert.Equal(-1f, handle.timeout);
        host.Step(100);
        Assert.True(handle.MoveNext());
    }

    [Fact]
    public void IsDoneWrites_TrueCallsTheListener_FalseOnlyClears()
    {
        var handle = new AsyncCompleteOperation<int> { target = 5 };
        var heard = new List<int>();
        handle.onComplete = heard.Add;

        // Writing true passes the current target, 5, to the listener. Writing false makes the
        // handle pending again without a call and keeps the target.
        handle.isDone = true;
        handle.isDone = false;

        Assert.Equal([5], heard);
        Assert.True(handle.MoveNext());
        Assert.Equal(5, handle.Current);
    }

    [Fact]
    public void Dispose_DropsResultAndListener_KeepsTheFlag()
    {
        var handle = new AsyncCompleteOperation<string>();
        handle.SetComplete("x");
        // Set after completion, so the earlier SetComplete cannot have called it; it is there for
        // Dispose to drop.
        handle.onComplete = _ => { };

        handle.Dispose();

        Assert.Null(handle.target);
        Assert.Null(handle.onComplete);
        Assert.True(handle.isDone);
    }

    [Fact]
    public void WorkerThreadProducer_WaitResumesOnTheMainThreadWithTheResult()
    {
        using var host = new HeadlessHost();
        var handle = new AsyncCompleteOperation<object?>();
        var payload = new object();
        // -1 is no thread's id, so the final check fails if the code after the await did not run.
        int resumedOn = -1;
        async Task<object?> Wait()
        {
            object? r = await handle.WaitResult();
            resumedOn = Environment.CurrentManagedThreadId;
            return r;
        }

        Task<object?> wait = Wait();
        Assert.False(wait.IsCompleted);
        // Completion happens on a pool thread, but the wait must resume on the host's main thread.
        // RunUntil therefore keeps stepping frames, sleeping 1 ms in each to give the producer
        // time, and gives up after 2000.
        var producer = Task.Run(() => handle.SetComplete(payload));

        Assert.True(host.RunUntil(() => wait.IsCompleted, maxFrames: 2000, sleepMsPerFrame: 1));
        Assert.Same(payload, wait.Result);
        Assert.Equal(host.MainThreadId, resumedOn);
        // Also rethrows an exception from SetComplete that would otherwise stay hidden in the
        // task.
        producer.Wait();
    }

    [Fact]
    public void CancelledToken_EndsTheWaitAtTheNextStep_HandleUnchanged()
    {
        using var host = new HeadlessHost();
        var handle = new AsyncCompleteOperation<int>();
        using var cts = new CancellationTokenSource();
        Task wait = handle.WaitComplete(cts.Token);
        host.Step(2);

        cts.Cancel();
        // The cancellation is picked up by this frame. It ends the wait alone: the handle is
        // neither done nor timed out.
        host.Step();

        Assert.True(wait.IsCanceled);
        Assert.False(handle.isDone);
        Assert.False(handle.isTimeout);
    }

    [Fact]
    public void ListenerThatThrowsOnExpiry_FaultsTheWait()
    {
        using var host = new HeadlessHost(frameStep: 0.25f);
        var handle = new AsyncCompleteOperation<int>();
        handle.onComplete = _ => throw new FormatException("listener broke");
        handle.SetTimeout(1f, true);

        Task wait = handle.WaitComplete();
        // Five frames make 1.25 s and pass the limit of 1 s. The listener's exception ends up in
        // the waiting task instead of escaping from Step, and the handle is still marked as timed
        // out.
        host.Step(5);

        Assert.True(wait.IsFaulted);
        Assert.IsType<FormatException>(wait.Exception!.InnerException);
        Assert.True(handle.isTimeout);
    }

    [Fact]
    public void UntypedHandle_PollsItsFlag()
    {
        var handle = new AsyncCompleteOperation { progress = 0.5f, error = "e" };
        Assert.True(handle.MoveNext());
        // The untyped handle carries no result, so Current is null.
        Assert.Null(handle.Current);

        handle.isDone = true;
        Assert.False(handle.MoveNext());

        // As with the typed handle, the reset clears the flag but keeps progress and error.
        handle.Reset();
        Assert.True(handle.MoveNext());
        Assert.Equal((0.5f, "e"), (handle.progress, handle.error));
    }
}
