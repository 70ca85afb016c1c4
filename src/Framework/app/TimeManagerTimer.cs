using Engine;

namespace FrameWork;

public static partial class TimeManager
{
    /// <summary>One frame-polled timer; a value type, copied on every read.</summary>
    public struct Timer
    {
        private static int _timerId = 1;

        /// <summary>The id the next started timer takes (never 0, never int.MaxValue).</summary>
        public static int timerId
        {
            get => _timerId;
            set => _timerId = value;
        }

        public int no { get; set; }

        /// <summary>Repeat interval in seconds; above 0 the timer repeats.</summary>
        public float loopStep { get; set; }

        /// <summary>Real time since start-up (seconds) at which the timer is next due.</summary>
        public float endTimestamp { get; set; }

        public bool isDone { get; set; }

        public Action? completedHandle { get; set; }

        /// <summary>Arms the timer <paramref name="delay"/> seconds from now and gives it the next id.</summary>
        public Timer Start(float delay, float interval)
        {
            loopStep = interval;
            isDone = false;
            endTimestamp = Time.RealtimeSinceStartup + delay;
            no = NextId();
            return this;
        }

        public Timer OnCompleted(Action? action)
        {
            if (action != null) completedHandle += action;
            return this;
        }

        /// <summary>Fires when due: repeaters are re-armed from <paramref name="ts"/> (at most one firing per frame), others stop.</summary>
        public void Done(float ts)
        {
            if (isDone || ts < endTimestamp) return;
            completedHandle?.Invoke();
            if (loopStep > 0f) endTimestamp = ts + loopStep;
            else Stop();
        }

        public void Stop()
        {
            completedHandle = Nop;
            isDone = true;
        }

        private static int NextId()
        {
            int id = _timerId;
            int next = unchecked(id + 1);
            if (next == 0) next = 1;
            else if (next == int.MaxValue) next = int.MinValue;
            _timerId = next;
            return id;
        }
    }
}
