/*
 * Keeps the clock of one timer: its start, length and credited pauses, from which the time left is
 * worked out on each read. HeavyTimer creates a task when an add is staged and calls Run from its
 * OnUpdate while the task is live. Break and Resume enclose a pause, which Resume adds to the
 * credit.
 */
using Engine;

namespace Quenzar;

public sealed partial class HeavyTimer
{
    /// <summary>One named timer. Its time left counts only the pauses that have ended.</summary>
    public sealed class TimerTask
    {
        public readonly HeavyTimer heavyTimer;
        public readonly string name;
        public readonly TimerMode mode;
        public readonly float duration;
        public readonly Action? timerEvent;
        public readonly Action<object[]?>? timerArgsEvent;
        public readonly object[]? args;
        public float startTime;
        public bool isBreak;
        public float breakStart;
        public float breakDuration;

        internal TimerTask(HeavyTimer heavyTimer, string name, TimerMode mode, float duration, Action? timerEvent, Action<object[]?>? timerArgsEvent, object[]? args)
        {
            this.heavyTimer = heavyTimer;
            this.name = name;
            this.mode = mode;
            this.duration = duration;
            this.timerEvent = timerEvent;
            this.timerArgsEvent = timerArgsEvent;
            this.args = args;
            startTime = EngineTime.Time;
        }

        /// <summary>
        /// Started at 10 with duration 5 and paused from 12 to 15, it gives 3 + 5 - 6 = 2 at time
        /// 16.
        /// </summary>
        public float TimeLeft => Math.Max(0f, breakDuration + duration - (EngineTime.Time - startTime));

        public void Break()
        {
            // A second Break keeps the first breakStart, so the whole pause is credited.
            if (!isBreak)
            {
                isBreak = true;
                breakStart = EngineTime.Time;
            }
        }

        public void Resume()
        {
            if (isBreak)
            {
                isBreak = false;
                breakDuration += EngineTime.Time - breakStart;
            }
        }

        /// <summary>Fires when due and not paused: a repeating timer starts over, a one-shot one stages its own removal.</summary>
        public void Run()
        {
            if (isBreak || TimeLeft > 0f)
            {
                return;
            }

            if (mode == TimerMode.Repeat)
            {
                startTime = EngineTime.Time;
                breakDuration = 0f;
            }
            else
            {
                // Staged before the handlers run, so a handler may add the same name again: the
                // next OnUpdate drops this task first, then starts the new one.
                heavyTimer.RemoveTimer(name);
            }

            timerEvent?.Invoke();
            timerArgsEvent?.Invoke(args);
        }
    }
}
