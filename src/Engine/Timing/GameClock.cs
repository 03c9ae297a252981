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
    // The time of the frame being run: until the loop advances the clock to it, whatever asks the time or
    // starts a timer (a component's first-enabled step, say) is told this, not the previous frame's time.
    long frame;
    bool advancing;

    /// <summary>The clock's current time; during a frame, never earlier than the frame's own time.</summary>
    public long Ticks => Now;
    long Now => advancing ? now : Math.Max(now, frame);
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Now;
    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(Now);
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new ClockTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    public void AdvanceTo(double seconds) => AdvanceTo(ToTicks(seconds));

    /// <summary>Marks the start of a frame at game time <paramref name="seconds"/>; timers do not fire yet.</summary>
    public void BeginFrame(double seconds) => frame = Math.Max(frame, ToTicks(seconds));

    static long ToTicks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    public void AdvanceTo(long ticks)
    {
        if (ticks < now) return;
        advancing = true;
        try
        {
            FireUntil(ticks);
        }
        finally
        {
            advancing = false;
        }
        now = ticks;
    }

    void FireUntil(long ticks)
    {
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
            Due = clock.Now + Math.Max(0, dueTime.Ticks);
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
