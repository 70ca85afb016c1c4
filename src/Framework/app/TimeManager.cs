using System.Globalization;
using Engine;

namespace FrameWork;

/// <summary>
/// Frame-polled timers by integer id, per-frame hooks for the game modules, and the server clock
/// in milliseconds. The root object calls <see cref="Update"/> and <see cref="LateUpdate"/> once the boot finished.
/// </summary>
public static partial class TimeManager
{
    private static long _mStartServerTimestamp;
    private static long _mRecordServerTimestamp;
    private static readonly List<Timer> _timerQueue = new();
    private static readonly List<Timer> _mProcessorTimers = new(50);
    private static readonly List<Timer> _updateTimers = new(50);
    private static Action _onStartSyncTime = Nop;
    private static Action _onUpdate = Nop;
    private static Action _onLateUpdate = Nop;

    private static void Nop() { }

    public static event Action onStartSyncTime
    {
        add => _onStartSyncTime += value;
        remove => _onStartSyncTime = (_onStartSyncTime - value) ?? Nop;
    }

    public static event Action onUpdate
    {
        add => _onUpdate += value;
        remove => _onUpdate = (_onUpdate - value) ?? Nop;
    }

    public static event Action onLateUpdate
    {
        add => _onLateUpdate += value;
        remove => _onLateUpdate = (_onLateUpdate - value) ?? Nop;
    }

    internal static int ActiveCount => _mProcessorTimers.Count;
    internal static int QueuedCount => _timerQueue.Count;

    /// <summary>Starts a timer due <paramref name="delay"/> seconds of real time from now; with <paramref name="loopStep"/> above 0 it repeats.</summary>
    public static int StartTimer(float delay, Action? onPassed, float loopStep = 0f)
    {
        var timer = new Timer().OnCompleted(onPassed).Start(delay, loopStep);
        _timerQueue.Add(timer);
        return timer.no;
    }

    /// <summary>Removes the first queued timer with the id, else the first active one; unknown ids are ignored.</summary>
    public static void StopTimer(int timerId)
    {
        int i = IndexOf(_timerQueue, timerId, 0);
        if (i >= 0)
        {
            _timerQueue.RemoveAt(i);
            return;
        }
        i = IndexOf(_mProcessorTimers, timerId, 0);
        if (i >= 0) _mProcessorTimers.RemoveAt(i);
    }

    public static void Update()
    {
        _onUpdate();
        if (_mProcessorTimers.Count == 0 && _timerQueue.Count == 0) return;
        if (_timerQueue.Count > 0)
        {
            _mProcessorTimers.InsertRange(0, _timerQueue);
            _timerQueue.Clear();
        }
        float ts = Time.RealtimeSinceStartup;
        _updateTimers.Clear();
        _updateTimers.AddRange(_mProcessorTimers);

        // Callbacks may stop timers, so every result is matched to the active list by id; the
        // cursor finds the usual case (nothing removed ahead of it) without a search.
        int cursor = 0;
        for (int n = 0; n < _updateTimers.Count; n++)
        {
            var timer = _updateTimers[n];
            try
            {
                timer.Done(ts);
            }
            catch (Exception e)
            {
                Log.Error(string.Format("定时器 {0} 异常,移除 {1}", timer.no, e));
                timer.Stop();
            }
            int at = cursor < _mProcessorTimers.Count && _mProcessorTimers[cursor].no == timer.no
                ? cursor
                : IndexOf(_mProcessorTimers, timer.no, 0);
            if (at < 0) continue;
            if (timer.isDone)
            {
                _mProcessorTimers.RemoveAt(at);
                cursor = at;
            }
            else
            {
                _mProcessorTimers[at] = timer;
                cursor = at + 1;
            }
        }
    }

    public static void LateUpdate() => _onLateUpdate();

    /// <summary>With a root object, removes the stand-alone updater; without one, makes sure it exists.</summary>
    public static void Init()
    {
        var updater = SceneObject.FindFirstOfType<TimeManagerUpdater>();
        if (SingletonBehaviour<GameManager>.HasInstance())
        {
            if (updater != null) EngineObject.Destroy(updater);
        }
        else if (updater == null)
        {
            new SceneObject(nameof(TimeManagerUpdater)).AddComponent<TimeManagerUpdater>();
        }
    }

    /// <summary>Drops all timers and the sync and update hooks (late-update hooks stay); ids and server stamps keep their values.</summary>
    public static void Dispose()
    {
        _mProcessorTimers.Clear();
        _timerQueue.Clear();
        _updateTimers.Clear();
        _onStartSyncTime = Nop;
        _onUpdate = Nop;
        var updater = SceneObject.FindFirstOfType<TimeManagerUpdater>();
        if (updater != null)
        {
            if (App.IsPlaying) EngineObject.Destroy(updater);
            else EngineObject.DestroyImmediate(updater);
        }
    }

    /// <summary>A fresh engine run: everything back to the start of the process.</summary>
    internal static void ResetAll()
    {
        _mProcessorTimers.Clear();
        _timerQueue.Clear();
        _updateTimers.Clear();
        _onStartSyncTime = Nop;
        _onUpdate = Nop;
        _onLateUpdate = Nop;
        _mStartServerTimestamp = 0;
        _mRecordServerTimestamp = 0;
        Timer.timerId = 1;
    }

    public static void StartSyncTime() => _onStartSyncTime();

    /// <summary>Records the server's Unix time (ms) against the device's clock now.</summary>
    public static void SetServerTimestamp(long ts)
    {
        _mStartServerTimestamp = ts;
        _mRecordServerTimestamp = DeviceUnixMs;
    }

    /// <summary>Server time in Unix milliseconds (the device's own time before any server stamp).</summary>
    public static long timestamp => _mStartServerTimestamp + DeviceUnixMs - _mRecordServerTimestamp;

    public static DateTime timestampDateTime => MillisecondStampToDateTime(timestamp);

    private static long DeviceUnixMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private static int IndexOf(List<Timer> list, int id, int from)
    {
        for (int i = from; i < list.Count; i++)
            if (list[i].no == id) return i;
        return -1;
    }

    public static DateTime MillisecondStampToDateTime(long ts) => DateTimeOffset.FromUnixTimeMilliseconds(ts).LocalDateTime;

    public static DateTime SecondStampToDateTime(long ts) => DateTimeOffset.FromUnixTimeSeconds(ts).LocalDateTime;

    public static TimeSpan GetRemainingTimeByMilliseconds(long validTime) => TimeSpan.FromMilliseconds(validTime - timestamp);

    public static TimeSpan GetRemainingTimeBySeconds(long validTime) => TimeSpan.FromMilliseconds(validTime * 1000 - timestamp);

    public static string GetSystemTime() => DateTime.Now.TimeOfDay.ToString(@"hh\:mm\:ss\.fffffff", CultureInfo.InvariantCulture);

    public static TimeSpan GetTimeSpan(string start, string end) => ParseDate(end) - ParseDate(start);

    public static TimeSpan GetTimeSpanByMillisecondStamp(long start, long end) => TimeSpan.FromMilliseconds(end - start);

    public static TimeSpan GetTimeSpanByMillisecondStamp(long start, string end) => ParseDate(end) - MillisecondStampToDateTime(start);

    public static TimeSpan GetTimeSpanByMillisecondStamp(string start, long end) => MillisecondStampToDateTime(end) - ParseDate(start);

    public static string ToFormatByMillisecondStamp(long ts, string fmt) => MillisecondStampToDateTime(ts).ToString(fmt, CultureInfo.CurrentCulture);

    public static TimeSpan GetTimeSpanBySecondStamp(long start, string end) => ParseDate(end) - SecondStampToDateTime(start);

    public static TimeSpan GetTimeSpanBySecondStamp(string start, long end) => SecondStampToDateTime(end) - ParseDate(start);

    public static string ToFormatBySecondStamp(long ts, string fmt) => SecondStampToDateTime(ts).ToString(fmt, CultureInfo.CurrentCulture);

    private static DateTime ParseDate(string text) => DateTime.Parse(text, CultureInfo.CurrentCulture);
}
