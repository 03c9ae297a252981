/*
 * Checks how a web address becomes a command, how that command becomes a process start, and how
 * the outcome comes back. The first tests only build the command and its start information, with a
 * lookup function in place of the real search path. The later ones run real programs on Linux
 * through an opener whose command builder is replaced, and step the runtime until the answer
 * arrives. A refused address must be answered without the builder being called.
 */
using Vessoria.Desktop.SystemServices;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services.Platform;

namespace Vessoria.Desktop.Tests;

public sealed class LinkOpenerTests
{
    // Shell metacharacters must reach the handler as they are, inside the one argument.
    const string Tricky = "https://example.org/?q=$(touch%20x);rm&a=`b`|c";

    [Theory]
    [InlineData(DesktopOs.Linux, "/usr/bin/xdg-open", false)]
    [InlineData(DesktopOs.MacOs, "/usr/bin/open", false)]
    public void The_opener_gets_the_address_as_its_only_argument(DesktopOs os, string program, bool shell)
    {
        // The lookup knows xdg-open alone, so the macOS case shows that its program path does not
        // come from the lookup.
        var command = LinkCommand.For(Tricky, os, name => name == "xdg-open" ? "/usr/bin/xdg-open" : null)!;
        Assert.Equal((program, shell), (command.FileName, command.UseShellExecute));
        var start = DesktopLinkOpener.ToStartInfo(command);
        Assert.Equal([Tricky], start.ArgumentList);
        // A process start accepts either the argument string or the argument list and throws when
        // both are filled, so the string has to stay empty.
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void On_windows_the_shell_opens_the_address_itself_with_no_arguments()
    {
        var command = LinkCommand.For(Tricky, DesktopOs.Windows, _ => null)!;
        var start = DesktopLinkOpener.ToStartInfo(command);
        // Here the address stands in the place of the program, and shell execution is what lets
        // the system pick the handler for it.
        Assert.Equal((Tricky, true), (start.FileName, start.UseShellExecute));
        Assert.Empty(start.ArgumentList);
    }

    [Fact]
    public void Without_xdg_open_on_the_path_nothing_opens_the_link()
        => Assert.Null(LinkCommand.For("https://example.org", DesktopOs.Linux, _ => null));

    /// <summary>
    /// The three cases are an exit code of zero, a non-zero exit code, and a program that cannot be
    /// started at all; the last two must both come back as not opened, with a reason.
    /// </summary>
    [Theory]
    [InlineData("/bin/true", true)]
    [InlineData("/bin/false", false)]
    [InlineData("/nonexistent/opener", false)]
    public void The_handlers_exit_code_decides_whether_the_link_opened(string program, bool opened)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "uses /bin/true and /bin/false");
        using var runtime = new GameRuntime(randomSeed: 12345);
        var opener = new DesktopLinkOpener(runtime, a => new LinkCommand(program, [a], UseShellExecute: false));
        LinkResult? result = null;
        var calls = 0;
        opener.Open("https://example.org", r =>
        {
            result = r;
            calls++;
        });
        // The deadline turns an answer that never comes into a failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (result == null && DateTime.UtcNow < deadline)
        {
            runtime.Step(1.0 / 60);
            Thread.Sleep(5);
        }
        // One more frame after the answer gives a repeated callback the chance to run, so that the
        // count below would show it.
        runtime.Step(1.0 / 60);
        Assert.Equal(opened, result?.Opened);
        Assert.Equal(1, calls);
        if (!opened) Assert.False(string.IsNullOrEmpty(result!.Value.Reason));
    }

    [Fact]
    public void What_the_handler_and_its_children_print_goes_to_the_log_file_only()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "uses a shell script as the handler");
        var dir = Directory.CreateTempSubdirectory("vessoria-link-").FullName;
        try
        {
            // Like xdg-open without a browser: noise on both streams, and a program left running that writes later.
            var handler = Path.Combine(dir, "opener");
            File.WriteAllText(handler, "#!/bin/sh\necho \"trying $1\"\necho 'firefox: not found' >&2\n(sleep 0.3; echo 'late line') &\nexit 0\n");
            // A newly written file has no execute permission, and without it the handler could not
            // be started.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using var runtime = new GameRuntime(randomSeed: 12345);
            // A concurrent queue can be enumerated by the waiting loop while another thread adds a
            // line; a plain list would throw.
            var lines = new System.Collections.Concurrent.ConcurrentQueue<(LogLevel Level, string Message)>();
            runtime.Log.AddSink((level, message) => lines.Enqueue((level, message)));
            Assert.True(DesktopLinkOpener.ToStartInfo(new LinkCommand(handler, ["x"], false)) is { RedirectStandardOutput: true, RedirectStandardError: true });

            LinkResult? result = null;
            new DesktopLinkOpener(runtime, a => new LinkCommand(handler, [a], UseShellExecute: false)).Open("https://example.org", r => result = r);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Two things are awaited because the script exits about 0.3 s before its background
            // child prints, so the result alone does not mean the output is complete.
            while ((result == null || !lines.Any(l => l.Message.Contains("late line"))) && DateTime.UtcNow < deadline)
            {
                runtime.Step(1.0 / 60);
                Thread.Sleep(5);
            }

            Assert.True(result?.Opened);
            var fromHandler = lines.Where(l => l.Message.StartsWith(DesktopLinkOpener.OutputPrefix, StringComparison.Ordinal)).ToList();
            // The two streams are read independently, so their lines have no fixed order; sorting
            // by ordinal value gives f, l, t.
            Assert.Equal(
                new[] { "firefox: not found", "late line", "trying https://example.org" },
                fromHandler.Select(l => l.Message[DesktopLinkOpener.OutputPrefix.Length..]).Order(StringComparer.Ordinal));
            Assert.All(fromHandler, l => Assert.Equal(LogLevel.Detail, l.Level));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("http://example.org")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\u001b[2J")]
    [InlineData("file:///home")]
    public void A_refused_link_starts_nothing(string address)
    {
        using var runtime = new GameRuntime(randomSeed: 12345);
        var built = false;
        var opener = new DesktopLinkOpener(runtime, a =>
        {
            built = true;
            return new LinkCommand("/bin/true", [a], false);
        });
        LinkResult? result = null;
        opener.Open(address, r => result = r);
        // No frame is stepped here, so the refusal must be answered inside the call: a result
        // still null would fail the second assertion too.
        Assert.False(built);
        Assert.False(result?.Opened);
    }

    [Fact]
    public void Without_a_window_nothing_can_be_copied()
        => Assert.False(new RaylibClipboard().SetText("text"));
}
