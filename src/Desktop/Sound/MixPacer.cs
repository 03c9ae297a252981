using System.Diagnostics;

namespace Vessoria.Desktop.Sound;

/// <summary>
/// Keeps the mixing thread from racing ahead of real time on a device that takes audio as fast as it is given
/// (ALSA's null device, what a machine without a sound card plays into): there the thread would mix without pause
/// and keep a core busy that the software renderer needs. A real device makes the thread wait for room and so keeps
/// the mix to its own clock, which may run a little faster than this one: audio is held back only once it has run
/// further ahead of the clock than <see cref="LeadSeconds"/> (more than any real device buffers) and one part in a
/// hundred of the time since the count began (far more than any real clock drifts); a mix that falls behind the clock
/// (a stall) starts the count again, so what was lost is refilled at once and never made up later by running ahead.
/// A held-back block waits only while the game thread is not calling into the device (the device's lock is held
/// meanwhile); while it is, the mixer runs free, so over a frame it mixes somewhat more than it plays, yet is busy
/// only for about as long as the game thread's calls take.
/// </summary>
public sealed class MixPacer
{
    /// <summary>How far mixed audio may run ahead of the clock before the mixer waits, seconds.</summary>
    public const double LeadSeconds = 0.5;
    /// <summary>How much faster than the clock a device may take audio, over time, and never be held back.</summary>
    public const double DriftAllowance = 0.01;
    /// <summary>The longest single wait, seconds: the game thread wakes it sooner when it calls into the device.</summary>
    const double MaxWaitSeconds = 0.05;

    readonly double secondsPerTick = 1.0 / Stopwatch.Frequency;
    long anchor;
    double delivered;

    /// <summary>
    /// A block of <paramref name="blockSeconds"/> of audio is mixed at <paramref name="now"/> (a <see cref="Stopwatch"/>
    /// timestamp): how long the mixer should wait before handing it on, seconds (0 for no wait).
    /// </summary>
    public double Mixed(long now, double blockSeconds)
    {
        if (anchor == 0) anchor = now;
        delivered += blockSeconds;
        var elapsed = (now - anchor) * secondsPerTick;
        var ahead = delivered - elapsed;
        if (ahead < blockSeconds)
        {
            anchor = now;
            delivered = blockSeconds;
            return 0;
        }
        var allowed = LeadSeconds + DriftAllowance * elapsed;
        return ahead > allowed ? Math.Min(ahead - allowed, MaxWaitSeconds) : 0;
    }

    // What the mixing thread and the game thread share: the mixer waits on the event, which the game thread sets
    // while it calls into the device (the device's lock is held while the mixer waits).
    static readonly ManualResetEventSlim wake = new(false, spinCount: 0);
    static int gameCalls;

    /// <summary>Waits <paramref name="seconds"/> on the mixing thread, unless the game thread calls into the device meanwhile.</summary>
    public static void Wait(double seconds)
    {
        if (seconds <= 0 || Volatile.Read(ref gameCalls) > 0) return;
        Interlocked.Increment(ref holds);
        wake.Wait(TimeSpan.FromSeconds(seconds));
    }

    static long holds;

    /// <summary>How many times the mixer has been held back since the program started.</summary>
    public static long Holds => Interlocked.Read(ref holds);

    /// <summary>
    /// The game thread is about to call into the device: a waiting mixer goes on at once and does not wait again
    /// until <see cref="GameCallsEnded"/>.
    /// </summary>
    public static void GameCallsBegin()
    {
        if (Interlocked.Increment(ref gameCalls) == 1) wake.Set();
    }

    public static void GameCallsEnded()
    {
        if (Interlocked.Decrement(ref gameCalls) == 0) wake.Reset();
    }
}
