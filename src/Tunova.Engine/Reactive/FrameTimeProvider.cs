/*
 * Keeps a clock as a tick count that AdvanceTo moves, and runs timers against it. CreateTimer
 * makes a FrameTimer, whose Change enters it in the shared timers list. AdvanceTo then picks the
 * earliest due timer, moves the clock to its due time and calls Fire, until none is due.
 */
namespace Tunova.Engine.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> whose time is the engine clock: it moves only when the frame loop advances it,
/// and its timers fire during that advance, on the frame thread. Counts in TimeSpan ticks.
/// </summary>
public sealed class FrameTimeProvider : TimeProvider
{
    private readonly List<FrameTimer> timers = [];
    private readonly DateTimeOffset start;
    private long now;

    public FrameTimeProvider(DateTimeOffset? start = null) => this.start = start ?? DateTimeOffset.UtcNow;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => now;

    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromTicks(now);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves time forward to <paramref name="time"/> since the start and fires every timer that falls due, earliest first.</summary>
    public void AdvanceTo(TimeSpan time)
    {
        // A time before now is raised to now, so the clock stands still instead of going back;
        // timers due at now still fire.
        var target = Math.Max(now, time.Ticks);
        while (true)
        {
            // Searched afresh after each firing, since a callback may add, change or dispose
            // timers.
            FrameTimer? next = null;
            foreach (var t in timers)
            {
                if (t.DueAt <= target && (next == null || t.DueAt < next.DueAt))
                {
                    next = t;
                }
            }
            if (next == null)
            {
                break;
            }
            // A callback reads its own due time as now: a 10 ms period advanced from 0 to 35 ms
            // fires at 10, 20 and 30.
            now = Math.Max(now, next.DueAt);
            next.Fire();
        }
        now = target;
    }

    private sealed class FrameTimer(FrameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private long period;

        public long DueAt { get; private set; } = long.MaxValue;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            // Removed first so that a timer is listed at most once.
            owner.timers.Remove(this);
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                DueAt = long.MaxValue;
                return true;
            }
            DueAt = owner.now + Math.Max(0, dueTime.Ticks);
            // Zero marks a one-shot timer.
            this.period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
            owner.timers.Add(this);
            return true;
        }

        public void Fire()
        {
            // Rescheduled before the callback, so a Change or Dispose made inside it stands.
            if (period > 0)
            {
                DueAt += period;
            }
            else
            {
                owner.timers.Remove(this);
                DueAt = long.MaxValue;
            }
            callback(state);
        }

        public void Dispose()
        {
            owner.timers.Remove(this);
            DueAt = long.MaxValue;
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
