/*
 * Checks the long-text sheet by playing input into a simulated `PlatformRun` and reading back what
 * the sheet reports. `Open` installs the sheets on the run's runtime, shows one sheet and steps a
 * frame, so a layout exists before a test reads `TextArea`, `MaxScroll` or `CloseButton`. A test
 * then sets keys, wheel, pad or pointer on the run's input, steps again and compares `Scroll` or
 * `Showing`. Rectangles are in pixels while pointer positions are shares of the screen, so the
 * tests divide by its width and height. The test that calls `Open` owns the run and disposes it.
 */
using System.Numerics;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Services.Platform;

namespace Vessoria.Services.Tests;

/// <summary>The long-text sheet (the licences): it scrolls by every means, stays within its text, closes, holds
/// the input, and costs nothing a frame once laid out.</summary>
public sealed class TextSheetTests
{
    /// <summary>
    /// The paragraphs come from a callback, so `loaded` runs once for each time the sheet asks for
    /// its text. The list holds one heading and three paragraphs per package: 200 packages give 601
    /// paragraphs, and 1 package gives 4, short enough to fit without scrolling.
    /// </summary>
    static TextSheet Sheet(int paragraphs = 200, Action? loaded = null) => new("Licences", "Close", () =>
    {
        loaded?.Invoke();
        var list = new List<SheetParagraph> { new("Packages", SheetStyle.Heading) };
        for (var i = 0; i < paragraphs; i++)
        {
            list.Add(new SheetParagraph("Package " + i, SheetStyle.Entry));
            list.Add(new SheetParagraph("Licence: MIT", SheetStyle.Detail));
            list.Add(new SheetParagraph("Permission is hereby granted, free of charge, to any person obtaining a copy of this software, to deal in it without restriction."));
        }
        return list;
    });

    static (PlatformRun Run, TextSheets Sheets) Open(TextSheet? sheet = null)
    {
        var run = new PlatformRun();
        var sheets = TextSheets.Install(run.Runtime);
        sheets.Show(sheet ?? Sheet());
        run.Step();
        return (run, sheets);
    }

    /// <summary>
    /// Holds the button for one frame and lets it go for the next, so the sheet sees a complete
    /// press and a later press starts from a released button.
    /// </summary>
    static void Pad(PlatformRun run, PadButton button)
    {
        run.Runtime.Input.SetPadButton(button, true);
        run.Step();
        run.Runtime.Input.SetPadButton(button, false);
        run.Step();
    }

    [Fact]
    public void The_text_loads_when_the_sheet_first_lays_out_not_when_it_is_made()
    {
        var loads = 0;
        var sheet = Sheet(loaded: () => loads++);
        Assert.Equal(0, loads);
        var (run, sheets) = Open(sheet);
        using (run)
        {
            // A further frame at the same size and then a layout at a new size must both work from
            // the text already loaded, so the count stays at 1.
            run.Step();
            run.Runtime.Screen.Width = 1280;
            run.Runtime.Screen.Height = 720;
            run.Step();
            Assert.Equal(1, loads);
            Assert.NotNull(sheets.Paragraphs);
        }
    }

    public static TheoryData<string, float, float> Moves => new()
    {
        // name, lines the move goes down (from the middle of the text), or a page (NaN: a whole page)
        { "down arrow", 3, 0 },
        { "up arrow", -3, 0 },
        { "wheel down a notch", 3, 0 },
        { "wheel up a notch", -3, 0 },
        { "page down", float.NaN, 1 },
        { "page up", float.NaN, -1 },
        { "pad RB", float.NaN, 1 },
        { "pad LB", float.NaN, -1 },
        { "pad D-pad down", 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_control_scrolls_the_text_its_own_distance(string control, float lines, float pages)
    {
        var (run, sheets) = Open();
        using (run)
        {
            // Starting from the middle leaves room in both directions, so the limits at the ends
            // cannot shorten a move.
            var middle = sheets.MaxScroll / 2;
            sheets.ScrollTo(middle);
            var input = run.Runtime.Input;
            switch (control)
            {
                case "down arrow": run.Press(Key.Down); break;
                case "up arrow": run.Press(Key.Up); break;
                case "wheel down a notch" or "wheel up a notch":
                    // A negative wheel value scrolls down. It is set back to zero before the
                    // second step, so that frame adds no further notch to the distance measured.
                    input.SetScroll(new Vector2(0, control.Contains("down") ? -1 : 1));
                    run.Step();
                    input.SetScroll(Vector2.Zero);
                    run.Step();
                    break;
                case "page down": run.Press(Key.PageDown); break;
                case "page up": run.Press(Key.PageUp); break;
                case "pad RB": Pad(run, PadButton.RB); break;
                case "pad LB": Pad(run, PadButton.LB); break;
                case "pad D-pad down": Pad(run, PadButton.Down); break;
            }
            var line = sheets.LineAdvance;
            // A page is the text's height less two lines, which keeps two lines in view across the
            // jump. With an area 600 high and lines of 20, page down gives 560, page up -560, and
            // an arrow or a notch 60. NaN is unequal even to itself, so `IsNaN` has to pick out
            // the page rows.
            var expected = float.IsNaN(lines) ? pages * (sheets.TextArea.height - 2 * line) : lines * line;
            // The third argument is a tolerance: the move may be off by up to 2 pixels.
            Assert.Equal(expected, sheets.Scroll - middle, 2f);
            Assert.NotNull(sheets.Showing);
        }
    }

    [Fact]
    public void Home_and_End_reach_the_ends_and_nothing_scrolls_past_them()
    {
        var (run, sheets) = Open();
        using (run)
        {
            // The text must be far longer than its area, or the ends would lie too close together
            // for the checks below to mean much.
            Assert.True(sheets.MaxScroll > sheets.TextArea.height * 5);
            // The sheet opens at the top, so both of these push against the upper limit and must
            // leave exactly 0.
            run.Press(Key.Up);
            run.Press(Key.PageUp);
            Assert.Equal(0, sheets.Scroll);
            run.Press(Key.End);
            Assert.Equal(sheets.MaxScroll, sheets.Scroll);
            run.Press(Key.PageDown);
            run.Press(Key.Down);
            Assert.Equal(sheets.MaxScroll, sheets.Scroll);
            run.Press(Key.Home);
            Assert.Equal(0, sheets.Scroll);
        }
    }

    [Fact]
    public void Dragging_the_text_moves_it_with_the_pointer_and_a_short_text_does_not_scroll()
    {
        var (run, sheets) = Open();
        using (run)
        {
            var area = sheets.TextArea;
            float w = run.Runtime.Screen.Width, h = run.Runtime.Screen.Height;
            var x = (area.x + area.width / 2) / w;
            var input = run.Runtime.Input;
            // The pointer goes down 80% of the way down the text and then rises by 100 pixels in
            // each of two frames. Text that follows the pointer upwards raises `Scroll` by the
            // same 200 pixels.
            run.MoveTo(new Vector2(x, (area.y + area.height * 0.8f) / h));
            input.SetMouseButton(0, true);
            run.Step();
            run.MoveTo(new Vector2(x, (area.y + area.height * 0.8f - 100) / h));
            run.Step();
            run.MoveTo(new Vector2(x, (area.y + area.height * 0.8f - 200) / h));
            run.Step();
            // The frame after the release is part of the measurement: letting go must add no
            // movement beyond the 1 pixel of tolerance.
            input.SetMouseButton(0, false);
            run.Step();
            Assert.Equal(200, sheets.Scroll, 1f);
            Assert.NotNull(sheets.Showing);
        }
        var (shortRun, shortSheet) = Open(Sheet(paragraphs: 1));
        using (shortRun)
        {
            // The whole text fits in its area, so the scroll range is empty and End and page down
            // have nowhere to go.
            Assert.Equal(0, shortSheet.MaxScroll);
            shortRun.Press(Key.End);
            shortRun.Press(Key.PageDown);
            Assert.Equal(0, shortSheet.Scroll);
        }
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pad B")]
    [InlineData("close button")]
    [InlineData("keys to the button, then Return")]
    public void It_closes_and_the_game_beneath_reads_none_of_the_input_meanwhile(string how)
    {
        var (run, sheets) = Open();
        using (run)
        {
            var input = run.Runtime.Input;
            // Space stands for a key the game might read. It is physically down here, yet `GetKey`
            // must deny it while the sheet blocks the input, and pressing it must not close the
            // sheet.
            input.SetKey(Key.Space, true);
            run.Step();
            Assert.True(input.Blocked);
            Assert.False(input.GetKey(Key.Space));
            input.SetKey(Key.Space, false);
            run.Step();
            Assert.NotNull(sheets.Showing);
            switch (how)
            {
                case "escape": run.Press(Key.Escape); break;
                case "pad B": Pad(run, PadButton.B); break;
                case "close button":
                    // The button's centre is worked out in pixels and turned into shares of the
                    // screen, which is what `Click` takes.
                    var b = sheets.CloseButton;
                    run.Click(new Vector2((b.x + b.width / 2) / run.Runtime.Screen.Width, (b.y + b.height / 2) / run.Runtime.Screen.Height));
                    break;
                default:
                    // Tab moves the focus to the close button and Enter then presses it, so the
                    // sheet can be closed with neither pointer nor Escape.
                    run.Press(Key.Tab);
                    run.Press(Key.Enter);
                    break;
            }
            Assert.Null(sheets.Showing);
            // The block is checked one frame after the sheet has gone, so the input is allowed
            // that frame to come free.
            run.Step();
            Assert.False(input.Blocked);
        }
    }

    [Fact]
    public void A_press_on_the_text_that_ends_on_the_button_does_not_close_the_sheet()
    {
        var (run, sheets) = Open();
        using (run)
        {
            var b = sheets.CloseButton;
            var area = sheets.TextArea;
            float w = run.Runtime.Screen.Width, h = run.Runtime.Screen.Height;
            // The press starts 10 pixels inside the text's corner and is released at the button's
            // centre. A button that looked at the release alone would close the sheet here.
            run.Click(down: new Vector2((area.x + 10) / w, (area.y + 10) / h), up: new Vector2((b.x + b.width / 2) / w, (b.y + b.height / 2) / h));
            Assert.NotNull(sheets.Showing);
        }
    }

    [Fact]
    public void A_new_window_size_keeps_the_reader_at_the_same_share_of_the_text()
    {
        var (run, sheets) = Open();
        using (run)
        {
            sheets.ScrollTo(sheets.MaxScroll * 0.5f);
            // `MaxScroll` plus the area's height is the height of the whole text, so this is how
            // far down the text the top of the view lies. With a text of 10000 and an area of 500,
            // halfway is 4750 and the share 0.475.
            var share = sheets.Scroll / (sheets.MaxScroll + sheets.TextArea.height);
            run.Runtime.Screen.Width = 360;
            run.Runtime.Screen.Height = 640;
            run.Step();
            // The narrow window wraps the text anew and changes its height, so the pixel offset
            // may differ widely while the share must hold to within 0.02.
            Assert.Equal(share, sheets.Scroll / (sheets.MaxScroll + sheets.TextArea.height), 0.02f);
            Assert.True(sheets.Scroll <= sheets.MaxScroll);
        }
    }

    [Fact]
    public void Only_the_lines_in_view_are_drawn_and_they_stay_inside_the_card()
    {
        var (run, sheets) = Open();
        using (run)
        {
            sheets.ScrollTo(sheets.MaxScroll / 3);
            var list = run.Draw(sheets);
            var area = sheets.TextArea;
            var texts = 0;
            foreach (var c in list.Commands)
            {
                // The title and the button's caption lie outside the text area, so they are left
                // out of the count and the bounds.
                if (c.Kind != DrawKind.Text || c.Text is "Licences" or "Close") continue;
                texts++;
                // A line cut by the upper edge may start above the area, but by no more than its
                // own height.
                Assert.InRange(c.Position.Y, area.y - c.Size.Y, area.y + area.height);
                Assert.True(CardText.Width(c.Text, c.FontSize) <= area.width * 1.1f, c.Text);
            }
            // The lower bound proves that text was drawn at all. The upper one allows lines a
            // little tighter than `LineAdvance` and two more for the cut edges: 600 high with
            // lines of 20 gives 600 / 18 = 33, plus 2.
            Assert.InRange(texts, 5, (int)(area.height / (sheets.LineAdvance * 0.9f)) + 2);
        }
    }

    [Fact]
    public void Frames_with_the_sheet_open_allocate_nothing_whether_it_scrolls_or_not()
    {
        var (run, sheets) = Open();
        using (run)
        {
            var input = run.Runtime.Input;
            // One list serves all the frames, so making a list does not count as a cost of the
            // frame.
            var list = new DrawList();
            var moves = 0;
            void Frames(int count)
            {
                for (var i = 0; i < count; i++)
                {
                    // Still frames, then the wheel, the keys and a drag over the text.
                    if (i % 10 == 3) input.SetScroll(new Vector2(0, -1));
                    if (i % 10 == 4) input.SetScroll(Vector2.Zero);
                    // Within ten frames the wheel turns on frame 3 and rests on 4, Down is held on
                    // 5, page down on 6, and the button drags on 7 to 9. Home on the fortieth
                    // frame sends the text back up, so later rounds have room to move.
                    input.SetKey(Key.Down, i % 10 == 5);
                    input.SetKey(Key.PageDown, i % 10 == 6);
                    input.SetKey(Key.Home, i % 40 == 39);
                    input.SetMouseButton(0, i % 10 is >= 7 and <= 9);
                    var area = sheets.TextArea;
                    // The pointer climbs from 80% to 35% of the area over ten frames, so the
                    // frames with the button held are a real drag.
                    run.MoveTo(new Vector2(0.5f, (area.y + area.height * (0.8f - 0.05f * (i % 10))) / run.Runtime.Screen.Height));
                    var was = sheets.Scroll;
                    run.Step();
                    if (sheets.Scroll != was) moves++;
                    list.Clear();
                    sheets.Draw(list, run.Runtime.Screen);
                }
            }
            // Forty warm-up frames reach each kind of input once, Home included, so compiling
            // methods and growing buffers on first use happens before the measurement.
            Frames(40);
            // This counter covers the current thread alone, so work on other threads does not
            // disturb the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            moves = 0;
            Frames(80);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Guards the test itself: zero bytes would prove little if the text had stood still
            // during the 80 measured frames.
            Assert.True(moves >= 20, $"the text moved in {moves} frames");
        }
    }
}
