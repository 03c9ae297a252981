/*
 * Checks GameHost, which drives a runtime frame by frame against a platform. RecordingPlatform
 * stands in for the window, keyboard and sound; it and the small Trace, Store and StepProbe
 * helpers can write to one shared log, so the order of calls can be compared as a list. Tests set
 * HostOptions, call Run or RunFrame, and read the log, the frame index, the exit code and the
 * clock. BeforeFrame and AfterFrame let a test change the platform or take readings at a known
 * frame.
 */
using System.Numerics;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Tests;

public class GameHostTests
{
    /// <summary>A platform that writes what the host asks of it into a log, and plays a real keyboard.</summary>
    sealed class RecordingPlatform(List<string> log) : IHostPlatform, ITiltInput
    {
        public bool RealRightHeld;
        public bool Closed;
        public bool CloseRequested { get; set; }
        public bool InBackground { get; set; }
        /// <summary>Real seconds each wait for a frame reports.</summary>
        public double Wait = 1.0 / 60;
        /// <summary>Called after each wait in the background (a test brings the window back from it).</summary>
        public Action? OnBackground;

        public bool Open(GameRuntime runtime, out string problem)
        {
            problem = "";
            log.Add("open");
            // The tilt input is registered on opening, so a test that skips Run has to register it
            // itself.
            runtime.Services.Set<ITiltInput>(this);
            return true;
        }

        public double WaitForFrame() => Wait;

        public void WaitInBackground(GameRuntime runtime, DrawList last)
        {
            log.Add("background");
            OnBackground?.Invoke();
        }

        public void SampleDevices(GameRuntime runtime)
        {
            log.Add("devices");
            // Written on every frame, held or not. A key held by a script must therefore survive
            // the real keyboard reporting it as released.
            runtime.Input.SetKey(Key.Right, RealRightHeld);
        }

        public TiltControls ReadControls() => new() { TurnRight = RealRightHeld };
        public Vector3? ReadSensor() => null;
        public void BeginFrame() => log.Add("begin");
        public void Draw(DrawList list) => log.Add("draw");
        public void EndFrame(GameRuntime runtime, bool last) => log.Add(last ? "end(last)" : "end");
        public void SyncAudio(AudioSystem audio) => log.Add("audio");

        public void Close(GameRuntime runtime)
        {
            Closed = true;
            log.Add("close");
        }
    }

    sealed class Trace(List<string> log) : IFrameTrace
    {
        public void Write(int frame, GameRuntime runtime) => log.Add("trace " + frame);
    }

    sealed class Store(List<string> log) : IPersistentStore
    {
        public bool IsDirty { get; set; }

        public bool Flush()
        {
            log.Add("flush");
            // Clears the mark, so a later frame has nothing to save unless something sets it
            // again.
            IsDirty = false;
            return true;
        }
    }

    sealed class StepProbe(List<string> log) : IFrameSystem
    {
        public void Update(float unscaledDeltaTime) => log.Add("step");
    }

    [Fact]
    public void A_frame_runs_devices_script_step_drawing_sound_trace_and_saving_in_that_order()
    {
        using var game = new TestGame(("Main", (_, _) => { }));
        var log = new List<string>();
        game.Runtime.FrameSystems.Add(FrameOrder.Game, new StepProbe(log));
        var store = new Store(log) { IsDirty = true };
        var platform = new RecordingPlatform(log);
        var options = new HostOptions
        {
            MaxFrames = 2,
            Trace = new Trace(log),
            Store = store,
            Script = InputScript.Parse(["0 key F"], "input.txt"),
            BeforeFrame = i => log.Add("script applied: F " + (game.Runtime.Input.ScriptHolds(Key.F) ? "held" : "free")),
        };

        Assert.Equal(GameHost.ExitOk, new GameHost(game.Runtime, platform, options).Run());

        // The script holds F for frame 0 alone, so it is free again in frame 1. The flush comes
        // once, because the store was dirty at the start and the first save cleared it. EndFrame
        // is told which frame is the last, as MaxFrames is 2.
        Assert.Equal(
        [
            "open",
            "devices", "script applied: F held", "begin", "step", "draw", "end", "audio", "trace 0", "flush",
            "devices", "script applied: F free", "begin", "step", "draw", "end(last)", "audio", "trace 1",
            "close",
        ], log);
    }

    [Fact]
    public void A_key_a_script_holds_turns_the_device_though_the_real_keyboard_lets_go_every_frame()
    {
        // The real key and the scripted key must turn the device alike. FixedDelta gives each
        // frame the same length, so a separate TiltModel fed the same held frames can be compared
        // angle by angle.
        using var game = new TestGame(("Main", (_, _) => { }));
        var platform = new RecordingPlatform([]);
        var host = new GameHost(game.Runtime, platform, new HostOptions
        {
            MaxFrames = 80,
            FixedDelta = 1.0 / 60,
            Script = InputScript.Parse(["40 keydown Right", "62 keyup Right"], "input.txt"),
            // The real key is held in frames 1 to 4 only.
            AfterFrame = i => platform.RealRightHeld = i < 4,
        });
        // Frames run one by one, without Run: the platform is not opened, so its keyboard is handed over here.
        game.Runtime.Services.Set<ITiltInput>(platform);
        var tilts = new List<float>();
        while (host.RunFrame()) tilts.Add(host.Device.Tilt);

        // The same device turned by a real key in frames 1 to 4 and 40 to 61 goes through the same angles.
        var reference = new TiltModel();
        for (var i = 0; i < tilts.Count; i++)
        {
            // AfterFrame sets the key for the following frame: after frames 0 to 3 it is held,
            // which makes it frames 1 to 4. The script presses in frame 40 and lets go in frame
            // 62, so 40 to 61 are held, 22 frames.
            reference.Step(1f / 60, new TiltControls { TurnRight = i is >= 1 and <= 4 or >= 40 and <= 61 });
            Assert.Equal(reference.Tilt, tilts[i], 1e-3f);
        }
        Assert.True(tilts[61] > 10f, $"22 frames of holding turned it to {tilts[61]}");
        Assert.True(tilts[^1] < tilts.Max(), "let go, the device eases back");
        var g = game.Runtime.Input.acceleration;
        // The game reads the tilt as acceleration, so the input must carry the gravity that
        // belongs to the last angle.
        Assert.Equal(TiltModel.GravityFor(tilts[^1]).X, g.X, 4);
    }

    [Fact]
    public void A_quit_or_a_closed_window_ends_the_run_before_the_next_frame_and_closes_the_platform()
    {
        using var game = new TestGame(("Main", (_, _) => { }));
        var log = new List<string>();
        var platform = new RecordingPlatform(log);
        var host = new GameHost(game.Runtime, platform, new HostOptions { Script = InputScript.Parse(["3 quit"], "input.txt"), Trace = new Trace(log) });
        Assert.Equal(GameHost.ExitOk, host.Run());
        // The quit is set for frame 3 and that frame does not run: frames 0, 1 and 2 do, and the
        // index stops at 3.
        Assert.Equal(3, host.FrameIndex);
        Assert.True(platform.Closed);

        using var second = new TestGame(("Main", (_, _) => { }));
        var closing = new RecordingPlatform([]);
        // The window asks to close after frame 1, so frame 2 is not started and the index is 2.
        var run = new GameHost(second.Runtime, closing, new HostOptions { AfterFrame = i => closing.CloseRequested = i == 1 });
        Assert.Equal(GameHost.ExitOk, run.Run());
        Assert.Equal(2, run.FrameIndex);
    }

    [Fact]
    public void A_failing_frame_is_reported_with_exit_code_1_and_the_platform_still_closes()
    {
        using var game = new TestGame(("Main", (_, _) => { }));
        var platform = new RecordingPlatform([]);
        var errors = new StringWriter();
        // The exception leaves the frame before the game is stepped. Run must catch it, write it
        // to the given writer and return a code, not let it escape to the caller.
        var host = new GameHost(game.Runtime, platform, new HostOptions { BeforeFrame = _ => throw new InvalidOperationException("boom") });
        Assert.Equal(GameHost.ExitGameFailed, host.Run(errors));
        Assert.StartsWith("error: the game stopped: System.InvalidOperationException: boom", errors.ToString());
        Assert.True(platform.Closed);
    }

    [Fact]
    public void In_the_background_no_frame_runs_and_the_first_frame_back_counts_no_time_for_the_pause()
    {
        using var game = new TestGame(("Main", (_, _) => { }));
        var log = new List<string>();
        game.Runtime.FrameSystems.Add(FrameOrder.Game, new StepProbe(log));
        var platform = new RecordingPlatform(log);
        var waits = 0;
        // Called from inside the host's background wait, and the only way out of it: without
        // clearing InBackground here the run would never reach frame 2.
        platform.OnBackground = () =>
        {
            // Three waits in the background, then the window has its focus again after a long while away.
            if (++waits < 3) return;
            platform.InBackground = false;
            platform.Wait = 30;
        };
        var times = new List<(double Game, double Real, int Frame)>();
        var host = new GameHost(game.Runtime, platform, new HostOptions
        {
            MaxFrames = 5,
            Trace = new Trace(log),
            AfterFrame = i =>
            {
                var t = game.Runtime.Time;
                times.Add((t.timeAsDouble, t.realtimeSinceStartup, t.frameCount));
                // Set after frame 1 has finished, so the pause falls between two whole frames.
                if (i == 1) platform.InBackground = true;
            },
        });

        Assert.Equal(GameHost.ExitOk, host.Run());

        Assert.Equal(5, host.FrameIndex);
        // Between frames 1 and 2 the host only waited: nothing sampled, stepped, drawn, traced.
        var after1 = log.IndexOf("trace 1");
        Assert.Equal(["background", "background", "background", "devices"], log.Skip(after1 + 1).Take(4));
        // Background waits do not use up frame numbers: the count goes on from 1 to 2.
        Assert.Equal([0, 1, 2, 3, 4], times.Select(t => t.Frame));
        // The frame after the pause counts one frame as the one before it did, not the 30 s away; the next
        // one counts its own real time again (clamped as any long frame is).
        Assert.Equal(1.0 / 60, times[2].Game - times[1].Game, 9);
        Assert.Equal(1.0 / 60, times[2].Real - times[1].Real, 9);
        // Wait has stayed at 30 since the return, so frame 3 shows the full real time, which
        // proves that frame 2 replaced it and did not merely read a shorter wait.
        Assert.Equal(30, times[3].Real - times[2].Real, 9);
    }

    /// <summary>
    /// A script counts in frames and a fixed frame time ignores the real clock, so either one alone
    /// is enough to keep the host running while the platform reports the background.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Scripted_runs_and_runs_with_a_fixed_frame_time_play_on_in_the_background(bool scripted, bool fixedTime)
    {
        using var game = new TestGame(("Main", (_, _) => { }));
        var log = new List<string>();
        var platform = new RecordingPlatform(log) { InBackground = true };
        var host = new GameHost(game.Runtime, platform, new HostOptions
        {
            MaxFrames = 3,
            Script = scripted ? InputScript.Parse(["1 key F"], "input.txt") : null,
            FixedDelta = fixedTime ? 1.0 / 60 : null,
        });

        Assert.False(host.Paused);
        Assert.Equal(GameHost.ExitOk, host.Run());

        Assert.Equal(3, host.FrameIndex);
        Assert.DoesNotContain("background", log);
        // Each of the three frames samples the devices, so none was skipped or replaced by a wait.
        Assert.Equal(3, log.Count(e => e == "devices"));
    }
}
