/*
 * Tests the static TimeManager mostly without a root, by moving the host's clock and calling
 * Update by hand. StartTimer puts a timer in a queue; Update runs the update hooks, moves queued
 * timers to the active ones and fires those that are due. A timer without a repeat interval then
 * goes, while a repeating one is armed again. Other tests cover the stand-alone updater object,
 * Dispose and the server clock. Each test opens an EngineRun first and expects no timers left from
 * an earlier one.
 */
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.AppCore;

public class TimeManagerTests
{
    [Fact]
    public void Zero_delay_timer_fires_once_in_the_next_update_and_is_removed()
    {
        using var run = new EngineRun();
        int fired = 0;
        TimeManager.StartTimer(0f, () => fired++, 0f);
        Assert.Equal(1, TimeManager.QueuedCount);
        TimeManager.Update();
        Assert.Equal(1, fired);
        Assert.Equal(0, TimeManager.ActiveCount);
        run.Host.AdvanceClock(1);
        TimeManager.Update();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Late_repeater_fires_once_and_rearms_from_the_update_time()
    {
        using var run = new EngineRun();
        int fired = 0;
        TimeManager.StartTimer(0.1f, () => fired++, 0.1f);
        TimeManager.Update();
        Assert.Equal(0, fired);
        // The timer was due at 0.1, and by 0.55 several intervals have passed, but it fires once
        // and the missed ones aren't made up. The next firing is due at 0.55 + 0.1 = 0.65: at 0.64
        // nothing happens, at 0.66 it fires.
        run.Host.AdvanceClock(0.55);
        TimeManager.Update();
        Assert.Equal(1, fired);
        run.Host.AdvanceClock(0.09);
        TimeManager.Update();
        Assert.Equal(1, fired);
        run.Host.AdvanceClock(0.02);
        TimeManager.Update();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Timer_stopped_by_another_in_the_same_frame_still_fires_then_is_gone()
    {
        using var run = new EngineRun();
        var order = new List<string>();
        int second = 0;
        // The lambda captures the variable, not its value, so it sees the id assigned on the next
        // line by the time it fires.
        TimeManager.StartTimer(0f, () => { order.Add("first"); TimeManager.StopTimer(second); }, 0.5f);
        second = TimeManager.StartTimer(0f, () => order.Add("second"), 0.5f);
        TimeManager.Update();
        Assert.Equal(new[] { "first", "second" }, order);
        // Stopping takes effect on the active list at once, but the pass under way still fires the
        // second timer. From then on only the first is left.
        Assert.Equal(1, TimeManager.ActiveCount);
        run.Host.AdvanceClock(1);
        TimeManager.Update();
        Assert.Equal(new[] { "first", "second", "first" }, order);
    }

    [Fact]
    public void Restarting_callback_gets_a_new_id_processed_next_update()
    {
        using var run = new EngineRun();
        var ids = new List<int>();
        int fired = 0;
        void Again()
        {
            fired++;
            // A timer started inside a callback waits in the queue until the next Update.
            // Otherwise a zero delay would make a single Update fire without end.
            ids.Add(TimeManager.StartTimer(0f, Again, 0f));
        }
        ids.Add(TimeManager.StartTimer(0f, Again, 0f));
        TimeManager.Update();
        Assert.Equal(1, fired);
        Assert.Equal(new[] { 1, 2 }, ids);
        TimeManager.Update();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Throwing_callback_is_logged_and_removed_while_others_run()
    {
        using var run = new EngineRun();
        using var capture = new LogCapture();
        int other = 0;
        // The interval of 1 would normally keep this timer; the exception removes it, so only the
        // other one stays active.
        int bad = TimeManager.StartTimer(0f, () => throw new InvalidOperationException("bad timer"), 1f);
        TimeManager.StartTimer(0f, () => other++, 1f);
        TimeManager.Update();
        Assert.Equal(1, other);
        Assert.Equal(1, TimeManager.ActiveCount);
        var error = Assert.Single(capture.TextsOf(LogType.Error));
        Assert.StartsWith($"定时器 {bad} 异常,移除 System.InvalidOperationException: bad timer", error);
    }

    [Fact]
    public void Ids_skip_zero_and_int_max()
    {
        using var run = new EngineRun();
        // The id after int.MaxValue - 1 would be int.MaxValue, which is skipped, so the counter
        // wraps to int.MinValue. In the same way -1 is followed by 1, because 0 is left out.
        TimeManager.Timer.timerId = int.MaxValue - 1;
        Assert.Equal(int.MaxValue - 1, TimeManager.StartTimer(1f, null));
        Assert.Equal(int.MinValue, TimeManager.StartTimer(1f, null));
        TimeManager.Timer.timerId = -1;
        Assert.Equal(-1, TimeManager.StartTimer(1f, null));
        Assert.Equal(1, TimeManager.StartTimer(1f, null));
    }

    [Fact]
    public void StopTimer_takes_queued_then_active_and_ignores_unknown_ids()
    {
        using var run = new EngineRun();
        int fired = 0;
        int a = TimeManager.StartTimer(0f, () => fired++);
        // This one is stopped while still queued; the second timer below is stopped after an
        // Update has made it active.
        TimeManager.StopTimer(a);
        TimeManager.StopTimer(12345);
        Assert.Equal(0, TimeManager.QueuedCount);
        int b = TimeManager.StartTimer(5f, () => fired++);
        TimeManager.Update();
        Assert.Equal(1, TimeManager.ActiveCount);
        TimeManager.StopTimer(b);
        Assert.Equal(0, TimeManager.ActiveCount);
        // Goes past the five second delay, so a timer that had survived StopTimer would fire now.
        run.Host.AdvanceClock(10);
        TimeManager.Update();
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Timers_started_by_update_hooks_are_active_in_the_same_update()
    {
        using var run = new EngineRun();
        int fired = 0;
        bool once = false;
        // The hooks run before the queue is emptied, so a timer started here with no delay fires
        // within the same Update.
        TimeManager.onUpdate += () =>
        {
            if (once) return;
            once = true;
            TimeManager.StartTimer(0f, () => fired++);
        };
        TimeManager.Update();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Dispose_drops_timers_and_update_hooks_but_keeps_late_hooks()
    {
        using var run = new EngineRun();
        int update = 0, late = 0, sync = 0;
        TimeManager.onUpdate += () => update++;
        TimeManager.onLateUpdate += () => late++;
        TimeManager.onStartSyncTime += () => sync++;
        TimeManager.StartTimer(0f, null);
        TimeManager.Init();
        Assert.NotNull(SceneObject.Find(nameof(TimeManagerUpdater)));

        TimeManager.Dispose();
        TimeManager.Update();
        TimeManager.LateUpdate();
        TimeManager.StartSyncTime();
        // Only the late hook counts: Dispose clears the update and sync hooks but leaves
        // onLateUpdate, so its subscribers must remove themselves.
        Assert.Equal((0, 1, 0), (update, late, sync));
        Assert.Equal(0, TimeManager.ActiveCount);
        // The updater object is gone only after a frame has passed.
        run.Step();
        Assert.Null(SceneObject.FindFirstOfType<TimeManagerUpdater>());
    }

    [Fact]
    public void Init_with_a_root_removes_the_stand_alone_updater()
    {
        using var run = new EngineRun();
        TimeManager.Init();
        TimeManager.Init();
        Assert.Single(SceneObject.FindAllOfType<TimeManagerUpdater>());
        GameManager.StartUp();
        // With a root present the loop updates the timers, so Init removes the stand-alone
        // updater; two of them would update the timers twice per frame.
        TimeManager.Init();
        run.Step();
        Assert.Empty(SceneObject.FindAllOfType<TimeManagerUpdater>());
    }

    [Fact]
    public void Server_clock_follows_the_device_clock_from_the_recorded_stamp()
    {
        using var run = new EngineRun();
        long device = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Without a server stamp the device clock is used. The range allows a second because that
        // clock runs on between the two readings.
        Assert.InRange(TimeManager.timestamp, device, device + 1000);
        TimeManager.SetServerTimestamp(1_000_000);
        Assert.InRange(TimeManager.timestamp, 1_000_000, 1_001_000);
        Assert.Equal(TimeSpan.FromSeconds(2), TimeManager.GetTimeSpanByMillisecondStamp(1000, 3000));
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(86400).LocalDateTime, TimeManager.SecondStampToDateTime(86400));
        Assert.Matches(@"^\d{2}:\d{2}:\d{2}\.\d{7}$", TimeManager.GetSystemTime());
        // The server clock stands at 1,000,000 ms, which is 1000 s, so a target of 1060 s leaves
        // 60 s less the time passed since the stamp was set.
        var remaining = TimeManager.GetRemainingTimeBySeconds(1_000 + 60);
        Assert.InRange(remaining.TotalSeconds, 59, 60.001);
    }
}
