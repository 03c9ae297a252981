namespace Vessoria.Engine.Timing;

/// <summary>
/// A time provider that follows game time: its timers fire inside <see cref="AdvanceTo"/>, on the main
/// thread, earliest due first. The loop advances it to an absolute tick count derived from the frame's
/// game time, so intervals never drift from rounding.
/// </summary>
public sealed class GameClock : TimeProvider
{
    static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    readonly List<ClockTimer> timers = new();
    long now;

    public long Ticks => now;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => now;
    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(now);
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new ClockTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    public void AdvanceTo(double seconds) => AdvanceTo((long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    public void AdvanceTo(long ticks)
    {
        if (ticks < now) return;
        while (true)
        {
            ClockTimer? next = null;
            for (var i = 0; i < timers.Count; i++)
            {
                var t = timers[i];
                if (t.Due <= ticks && (next == null || t.Due < next.Due)) next = t;
            }
            if (next == null) break;
            now = Math.Max(now, next.Due);
            if (next.Period > 0) next.Due += next.Period;
            else Remove(next);
            next.Fire();
        }
        now = ticks;
    }

    internal void Add(ClockTimer t)
    {
        if (!timers.Contains(t)) timers.Add(t);
    }

    internal void Remove(ClockTimer t) => timers.Remove(t);

    internal sealed class ClockTimer(GameClock clock, TimerCallback callback, object? state) : ITimer
    {
        public long Due;
        public long Period;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                clock.Remove(this);
                return true;
            }
            Due = clock.now + Math.Max(0, dueTime.Ticks);
            Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            clock.Add(this);
            return true;
        }

        public void Dispose() => clock.Remove(this);
        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
