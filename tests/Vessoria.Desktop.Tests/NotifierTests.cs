/*
 * Checks that a desktop notification is sent over D-Bus and that its outcome returns through the
 * runtime's frames. Tests that need a bus start a private one, with an answering server, a silent
 * server or none, and are skipped where the daemon is not installed. The others use an address
 * that leads nowhere. Nearly all go through one helper, which sends a notification and steps the
 * runtime until the callback has run.
 */
using System.Diagnostics;
using Vessoria.Desktop.SystemServices;
using Vessoria.Engine;

namespace Vessoria.Desktop.Tests;

public sealed class NotifierTests
{
    const string NoDaemon = "dbus-daemon is not installed (Debian package dbus)";

    [Fact]
    public async Task A_notification_reaches_the_notification_server_and_is_reported_shown_on_the_main_thread()
    {
        Assert.SkipUnless(PrivateBus.Available, NoDaemon);
        using var bus = PrivateBus.Start();
        using var server = await NotificationServer.StartAsync(bus.Address);
        using var runtime = new GameRuntime(randomSeed: 12345);
        using var notifier = new DBusNotifier(runtime, bus.Address);
        var logged = new List<string>();
        runtime.Log.AddSink((_, m) => logged.Add(m));

        var (shown, thread, _) = NotifyAndWait(runtime, notifier, "Notification title", "Notification content");

        Assert.True(shown, string.Join("\n", logged));
        // Nothing is awaited between the helper's frames and this line, so the current thread is
        // the one that stepped the runtime, and the callback must have run on it.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // The wait is bounded, so a call that never reached the server fails the test after 5 s.
        var got = await server.Received.Task.WaitAsync(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
        Assert.Equal(("Vessoria", "Notification title", "Notification content"), (got.App, got.Summary, got.Body));
    }

    [Fact]
    public void Where_no_server_owns_the_name_the_notification_is_reported_not_shown()
    {
        Assert.SkipUnless(PrivateBus.Available, NoDaemon);
        using var bus = PrivateBus.Start();
        using var runtime = new GameRuntime(randomSeed: 12345);
        // The bus itself is reachable here; only the notification service's name has no owner,
        // which is a different failure from having no bus.
        using var notifier = new DBusNotifier(runtime, bus.Address);
        var logged = new List<string>();
        runtime.Log.AddSink((_, m) => logged.Add(m));

        var (shown, thread, _) = NotifyAndWait(runtime, notifier, "t", "c");

        Assert.False(shown);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Contains(logged, m => m.Contains("not shown"));
    }

    [Fact]
    public async Task A_server_that_never_answers_is_given_up_on_after_about_a_second()
    {
        Assert.SkipUnless(PrivateBus.Available, NoDaemon);
        using var bus = PrivateBus.Start();
        using var server = await NotificationServer.StartAsync(bus.Address, silent: true);
        using var runtime = new GameRuntime(randomSeed: 12345);
        using var notifier = new DBusNotifier(runtime, bus.Address);

        var (shown, _, elapsed) = NotifyAndWait(runtime, notifier, "t", "c");

        // A null answer, meaning the helper ran out of time, fails this assertion as well, so the
        // notifier has to report the failure itself.
        Assert.False(shown);
        // The lower bound shows that the notifier really waited for a reply; the upper one leaves
        // room for a slow machine and stays under the helper's 5 s.
        Assert.InRange(elapsed.TotalSeconds, 0.8, 4);
    }

    /// <summary>
    /// The cases are no address at all and an address whose socket does not exist.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/vessoria-test-bus")]
    public void Without_a_reachable_bus_the_notification_is_reported_not_shown(string? address)
    {
        using var runtime = new GameRuntime(randomSeed: 12345);
        using var notifier = new DBusNotifier(runtime, address);
        var (shown, _, _) = NotifyAndWait(runtime, notifier, "t", "c");
        Assert.False(shown);
    }

    [Fact]
    public void Sending_does_not_hold_up_the_frame()
    {
        using var runtime = new GameRuntime(randomSeed: 12345);
        using var notifier = new DBusNotifier(runtime, "unix:path=/nonexistent/vessoria-test-bus");
        bool? shown = null;
        // No frame is stepped in this test, so even an immediate connection failure must be held
        // back.
        notifier.Notify("t", "c", ok => shown = ok);
        // The answer only ever arrives through a frame, never inside the call.
        Assert.Null(shown);
    }

    /// <summary>Sends one notification and runs frames until its answer arrives (at most 5 s).</summary>
    static (bool? Shown, int Thread, TimeSpan Elapsed) NotifyAndWait(GameRuntime runtime, DBusNotifier notifier, string title, string content)
    {
        bool? shown = null;
        // Stays at -1, which is no managed thread's id, if the callback never runs.
        var thread = -1;
        var clock = Stopwatch.StartNew();
        notifier.Notify(title, content, ok =>
        {
            shown = ok;
            thread = Environment.CurrentManagedThreadId;
        });
        // Stepping is what delivers the answer; the short sleep keeps the loop from using a whole
        // core while the bus works.
        while (shown == null && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            runtime.Step(1.0 / 60);
            Thread.Sleep(5);
        }
        return (shown, thread, clock.Elapsed);
    }
}
