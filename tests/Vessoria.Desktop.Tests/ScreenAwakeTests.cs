/*
 * Runs ScreenAwake against a private D-Bus daemon on which ScreenSaverServer plays the desktop's
 * screensaver service. Each test starts the bus, then the server, then a GameRuntime, and drives
 * ScreenAwake through Request and Dispose. What happened is read from two sides: the server's task
 * sources and queue show what crossed the bus, and the list from Record shows what the game
 * logged. Tests that need the daemon are skipped where it is not installed.
 */
using System.Diagnostics;
using Vessoria.Desktop.SystemServices;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.Tests;

public sealed class ScreenAwakeTests
{
    const string NoDaemon = "dbus-daemon is not installed (Debian package dbus)";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    [Fact]
    public async Task The_game_inhibits_the_screensaver_once_and_hands_the_cookie_back_when_the_window_closes()
    {
        Assert.SkipUnless(PrivateBus.Available, NoDaemon);
        using var bus = PrivateBus.Start();
        using var server = await ScreenSaverServer.StartAsync(bus.Address);
        using var runtime = new GameRuntime(randomSeed: 12345);
        var logged = Record(runtime);
        var awake = new ScreenAwake(runtime, bus.Address);

        // Asked every frame while the game wants the screen on: only the first reaches the service.
        for (var i = 0; i < 30; i++)
        {
            awake.Request();
            runtime.Step(1.0 / 60);
        }
        var (app, reason) = await server.Inhibited.Task.WaitAsync(Patience, TestContext.Current.CancellationToken);
        Assert.Equal("Vessoria", app);
        Assert.False(string.IsNullOrWhiteSpace(reason));
        // The cookie must stay out while ScreenAwake is alive; only the Dispose below may hand it
        // back.
        Assert.False(server.UnInhibited.Task.IsCompleted);

        awake.Dispose();

        Assert.Equal(ScreenSaverServer.GivenCookie, await server.UnInhibited.Task.WaitAsync(Patience, TestContext.Current.CancellationToken));
        Assert.Single(server.Inhibits);
        Assert.Empty(logged);
    }

    [Fact]
    public async Task Closing_before_the_service_has_answered_neither_hangs_nor_throws()
    {
        Assert.SkipUnless(PrivateBus.Available, NoDaemon);
        using var bus = PrivateBus.Start();
        using var server = await ScreenSaverServer.StartAsync(bus.Address, ScreenSaverAnswer.Silent);
        using var runtime = new GameRuntime(randomSeed: 12345);
        var awake = new ScreenAwake(runtime, bus.Address);

        // One clock covers both calls: Request alone must return within 200 ms, and Request plus
        // Dispose within 4 seconds, although the service never replies.
        var clock = Stopwatch.StartNew();
        awake.Request();
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(200), "Request waited for the bus: " + clock.Elapsed);
        awake.Dispose();

        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 4);
        // No cookie was ever given, so there is none to hand back.
        Assert.False(server.UnInhibited.Task.IsCompleted);
    }

    /// <summary>
    /// The strings are keys matched again in the test's switches, so change both together. A key no
    /// switch knows gets a running bus without a server, as "no screensaver service" does.
    /// </summary>
    public static TheoryData<string, LogLevel> Refusals => new()
    {
        { "no session bus", LogLevel.Detail },
        { "an unreachable bus", LogLevel.Detail },
        { "no screensaver service", LogLevel.Detail },
        { "a service that refuses", LogLevel.Warning },
        { "a service that never answers", LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Where_the_screen_cannot_be_kept_awake_one_line_says_so_and_the_game_carries_on(string desktop, LogLevel expected)
    {
        // The first two cases never touch a daemon, so they run even where none is installed.
        var needsBus = desktop is not ("no session bus" or "an unreachable bus");
        Assert.SkipUnless(!needsBus || PrivateBus.Available, NoDaemon);
        using var bus = needsBus ? PrivateBus.Start() : null;
        using var server = desktop switch
        {
            "a service that refuses" => await ScreenSaverServer.StartAsync(bus!.Address, ScreenSaverAnswer.Error),
            "a service that never answers" => await ScreenSaverServer.StartAsync(bus!.Address, ScreenSaverAnswer.Silent),
            _ => null,
        };
        var address = desktop switch
        {
            "no session bus" => null,
            "an unreachable bus" => "unix:path=/nonexistent/vessoria-test-bus",
            _ => bus!.Address,
        };
        using var runtime = new GameRuntime(randomSeed: 12345);
        var logged = Record(runtime);
        var awake = new ScreenAwake(runtime, address);

        var clock = Stopwatch.StartNew();
        // Ends at the first logged line or after five seconds, so the silent service passes only
        // if ScreenAwake gives up on it within that time.
        while (logged.Count == 0 && clock.Elapsed < Patience)
        {
            awake.Request();
            runtime.Step(1.0 / 60);
            Thread.Sleep(5);
        }
        // A few frames more: a second line would show up here.
        for (var i = 0; i < 10; i++)
        {
            awake.Request();
            runtime.Step(1.0 / 60);
        }
        awake.Dispose();

        // Fails on an empty list, when the wait above ran out, as well as on a second line.
        var (level, line) = Assert.Single(logged);
        Assert.Equal(expected, level);
        Assert.Contains("screen", line);
    }

    /// <summary>
    /// The list comes back empty and fills as the runtime logs, so call this before creating the
    /// ScreenAwake under test.
    /// </summary>
    static List<(LogLevel Level, string Line)> Record(GameRuntime runtime)
    {
        var logged = new List<(LogLevel, string)>();
        runtime.Log.AddSink((level, line) =>
        {
            lock (logged) logged.Add((level, line));
        });
        return logged;
    }
}
