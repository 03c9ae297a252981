/*
 * Checks the short on-screen messages by stepping a `PlatformRun` through time and reading the
 * toast's text and opacity, or the commands it draws. `Show` puts a message in a queue, and the
 * frames stepped afterwards bring it in, hold it and take it away. Timings are therefore expressed
 * in `PlatformRun.Frame` and seconds of simulated running. The layout test passes its draw list
 * through `Card` to separate the background from the lines of text.
 */
using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Services.Tests;

public sealed class ToastTests
{
    [Theory]
    [InlineData(ToastLength.Short, 2.0)]
    [InlineData(ToastLength.Long, 3.5)]
    public void A_toast_fades_in_stays_for_its_length_and_fades_out(ToastLength length, double seconds)
    {
        using var run = new PlatformRun();
        run.Runtime.Toasts.Show("Saved", length);
        run.Step();
        Assert.InRange(run.Toasts.Opacity, 0.01f, 0.2f);
        run.Run(0.5);
        Assert.Equal(1f, run.Toasts.Opacity);
        // Stops shortly before the end, inside the fade-out. For a short toast the first frame,
        // 0.5 s and this run add up to 1.95 s less one frame, so the text is still there but
        // already faint. The 0.1 s that follows crosses the 2 s mark.
        run.Run(seconds - 0.5 - 2 * PlatformRun.Frame - 0.05);
        Assert.Equal("Saved", run.Toasts.CurrentText);
        Assert.InRange(run.Toasts.Opacity, 0.01f, 0.5f);
        run.Run(0.1);
        Assert.Null(run.Toasts.CurrentText);
    }

    [Fact]
    public void Toasts_queue_and_show_one_at_a_time_in_order()
    {
        using var run = new PlatformRun();
        run.Runtime.Toasts.Show("first", ToastLength.Long);
        run.Runtime.Toasts.Show("second", ToastLength.Short);
        run.Runtime.Toasts.Show("third", ToastLength.Short);
        var seen = new List<(string Text, double Start)>();
        var t = 0.0;
        // The frames must cover 3.5 + 2 + 2 = 7.5 seconds, or the last toast would still be
        // showing at the end.
        for (var i = 0; i < 600; i++)
        {
            run.Step();
            t += PlatformRun.Frame;
            var text = run.Toasts.CurrentText;
            // Adds an entry when the text changes, not on each frame, so a toast is listed once
            // with the time it first appeared. Frames without a toast are passed over.
            if (text != null && (seen.Count == 0 || seen[^1].Text != text)) seen.Add((text, t));
        }
        Assert.Equal(["first", "second", "third"], seen.Select(s => s.Text));
        // The gap between two starts equals the length of the earlier toast, so the fades count
        // within that length and no pause comes between toasts.
        Assert.Equal(3.5, seen[1].Start - seen[0].Start, 0.05);
        Assert.Equal(2.0, seen[2].Start - seen[1].Start, 0.05);
        Assert.Null(run.Toasts.CurrentText);
    }

    [Fact]
    public void Toasts_run_on_real_time_so_they_expire_while_the_game_is_paused()
    {
        using var run = new PlatformRun();
        // With a scale of 0 the game clock stands still, which the last assertion confirms, while
        // the toast must still run out its 2 seconds.
        run.Runtime.Time.timeScale = 0;
        run.Runtime.Toasts.Show("No video available", ToastLength.Short);
        run.Run(2.1);
        Assert.Null(run.Toasts.CurrentText);
        Assert.Equal(0f, run.Runtime.Time.time);
    }

    [Fact]
    public void A_toast_never_holds_the_input()
    {
        using var run = new PlatformRun();
        run.Runtime.Toasts.Show("Hello", ToastLength.Long);
        run.MoveTo(new Vector2(0.5f, 0.9f));
        run.Runtime.Input.SetMouseButton(0, true);
        run.Step();
        Assert.True(run.Runtime.Input.GetMouseButtonDown(0));
        Assert.False(run.Runtime.Input.Blocked);
    }

    [Fact]
    public void A_long_text_is_wrapped_inside_a_card_that_sits_above_the_banner()
    {
        using var run = new PlatformRun();
        var screen = run.Runtime.Screen;
        run.Runtime.Toasts.Show("The video failed to load. Check your internet connection and try again in a moment.", ToastLength.Long);
        run.Run(0.5);

        var (card, lines) = Card(run.Draw(run.Toasts));
        Assert.True(lines.Count >= 2, "the text should wrap onto several lines");
        foreach (var line in lines)
        {
            // The toast breaks the text itself and places each line, so the renderer must not wrap
            // it a second time.
            Assert.True(line.NoWrap);
            Assert.InRange(line.Position.X, card.Position.X, card.Position.X + card.Size.X);
            Assert.True(line.Position.X + CardText.Width(line.Text, line.FontSize) <= card.Position.X + card.Size.X + 0.5f);
            Assert.InRange(line.Position.Y + line.Size.Y, card.Position.Y, card.Position.Y + card.Size.Y);
        }
        Assert.True(card.Size.X <= screen.Width);
        var bottomWithoutBanner = card.Position.Y + card.Size.Y;

        var banner = run.Runtime.Ads.CreateBanner("banner", AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        // Runs past the network's fill delay, since the banner is not there to avoid until its ad
        // has arrived.
        run.Run(AdNetwork.FillDelay + 0.1);
        Assert.True(run.Runtime.Ads.BannerVisible);
        var (raised, _) = Card(run.Draw(run.Toasts));
        Assert.True(raised.Position.Y + raised.Size.Y < AdNetwork.BannerTop(screen.Width, screen.Height));
        // Shows that the banner pushed the card up, and that it was not simply high enough from
        // the start.
        Assert.True(raised.Position.Y + raised.Size.Y < bottomWithoutBanner);
    }

    /// <summary>
    /// Takes the last rounded rectangle as the card and keeps the texts in drawing order. The test
    /// fails here if no card was drawn, before `Value` is read.
    /// </summary>
    static (DrawCommand Card, List<DrawCommand> Lines) Card(DrawList list)
    {
        DrawCommand? card = null;
        var lines = new List<DrawCommand>();
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.RoundedRect) card = c;
            if (c.Kind == DrawKind.Text) lines.Add(c);
        }
        Assert.NotNull(card);
        return (card.Value, lines);
    }
}
