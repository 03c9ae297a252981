/*
 * Checks how text is fitted to a box: first TextFit's test of one size and its search for the
 * largest size, then plain and rich labels that shrink when drawn. EmMeasurer makes a width the
 * number of characters times the size, so each limit can be found by division. Label builds a
 * scene with one plain label and installs a measurer before anything is drawn; the tests then read
 * the sizes from the draw commands.
 */
using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

public class TextFitTests
{
    /// <summary>Every character is one font size wide: "abc" at 10 pixels is 30 wide.</summary>
    sealed class EmMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Shows whether a redraw fitted the label again, since fitting has to measure.
        /// </summary>
        public int Calls;

        public float Width(Font? font, ReadOnlySpan<char> text, float size)
        {
            Calls++;
            return text.Length * size;
        }
    }

    // At size 10 a line is 12 pixels tall and each character 10 wide.
    [Theory]
    [InlineData("abc def", 70, 12, true, true)]
    [InlineData("abc def", 60, 12, true, false)]
    [InlineData("abc def", 60, 24, true, true)]
    [InlineData("ab cd ef", 50, 24, true, true)]
    [InlineData("ab cd ef", 40, 24, true, false)]
    [InlineData("abcdefgh", 60, 100, true, false)]
    [InlineData("abc def", 60, 100, false, false)]
    [InlineData("ab\ncd", 20, 24, false, true)]
    [InlineData("ab\ncd", 20, 23, false, false)]
    [InlineData("ab\r\ncd", 20, 24, true, true)]
    [InlineData("", 0, 0, true, true)]
    public void A_text_fits_when_its_lines_broken_at_spaces_are_no_wider_and_no_taller_than_the_box(string text, float width, float height, bool wrap, bool fits)
        => Assert.Equal(fits, TextFit.Fits(text, null, 10, width, height, wrap, new EmMeasurer()));

    [Fact]
    public void The_fitted_size_is_the_largest_that_fits_and_a_long_word_brings_it_down_rather_than_being_cut()
    {
        var m = new EmMeasurer();
        // One line of 16 characters needs 18.75 or less; two lines ("Апельсиновый" / "сок") need 50 / 2.4.
        var size = TextFit.Size("Апельсиновый сок", null, 40, 300, 50, true, m);
        // With two lines the height decides: 50 / (2 × 1.2) is about 20.83, where the longer word
        // is 12 × 20.83 = 250 wide and within 300. The search may stop up to 0.1 below the limit
        // but not above it.
        Assert.InRange(size, 50 / 2.4f - 0.1f, 50 / 2.4f);
        Assert.True(TextFit.Fits("Апельсиновый сок", null, size, 300, 50, true, m));

        // At 40 the word is 160 wide and 48 tall, so the asked size comes back unchanged.
        Assert.Equal(40f, TextFit.Size("Кола", null, 40, 300, 50, true, m));
        // Four characters in 0.5 pixels would need a size of 0.125; the search stops at its lower
        // bound instead.
        Assert.Equal(40 * TextFit.SmallestShare, TextFit.Size("Кола", null, 40, 0.5f, 50, true, m));
    }

    static (UiTestGame Game, Text Label, EmMeasurer Measurer) Label(string text, bool shrink)
    {
        Text label = null!;
        var game = new UiTestGame(g =>
        {
            // 400 × 60 reference units: 200 × 30 pixels at the canvas's scale of 0.5.
            label = g.Node("Name", Vector2.Zero, new Vector2(400, 60)).gameObject.AddComponent<Text>();
            label.text = text;
            label.fontSize = 40;
            label.shrinkToFit = shrink;
        });
        var m = new EmMeasurer();
        TextMeasure.Use(game.Runtime, m);
        return (game, label, m);
    }

    [Theory]
    [InlineData("Orange juice", true, 200f / 12)]
    [InlineData("Orange juice", false, 20f)]
    [InlineData("Cola", true, 20f)]
    public void A_label_that_shrinks_to_fit_is_drawn_at_the_size_its_box_holds(string text, bool shrink, float drawn)
    {
        var (game, label, _) = Label(text, shrink);
        using var _ = game;
        var c = Assert.Single(game.Drawing(DrawKind.Text));
        // "Orange juice" has 12 characters, so one line fits 200 pixels at 16.67. Two lines would
        // need 30 / 2.4 = 12.5 or less, so one line wins. "Cola" is only 80 wide at 20 and keeps
        // its size.
        Assert.InRange(c.FontSize, drawn - 0.05f, drawn);
        Assert.Equal(c.FontSize, label.DrawnFontSize);
        // Shrinking changes the font size only; the command still carries the whole box.
        Assert.Equal(new Vector2(200, 30), c.Size);
    }

    [Fact]
    public void A_shrunk_label_is_fitted_once_and_again_only_when_its_text_changes_and_its_frames_allocate_nothing()
    {
        var (game, label, m) = Label("Orange juice", true);
        using var _ = game;
        var ui = game.Ui;
        var list = new DrawList();
        // The first draw does the fitting and fills the list before counting starts, so the loop
        // sees only the cost of repeated frames.
        ui.Draw(list, game.Runtime.Screen);
        var calls = m.Calls;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            list.Clear();
            ui.Draw(list, game.Runtime.Screen);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(calls, m.Calls);

        // Eight characters take 160 pixels at 20, so the label returns to its full size: a fit
        // starts from fontSize, not from the last shrunk size.
        label.text = "Lemonade";
        Assert.Equal(20f, Assert.Single(game.Drawing(DrawKind.Text)).FontSize);
        // Fourteen characters would take 280 pixels, so the size falls to 200 / 14.
        label.text = "Blue cocktail!";
        var c = Assert.Single(game.Drawing(DrawKind.Text));
        Assert.InRange(c.FontSize, 200f / 14 - 0.05f, 200f / 14);
    }

    [Fact]
    public void A_rich_text_that_shrinks_keeps_its_lines_in_its_box_and_its_link_where_it_is_drawn()
    {
        RichText body = null!;
        using var game = new UiTestGame(g =>
        {
            // 300 × 100 pixels.
            body = g.Node("Body", Vector2.Zero, new Vector2(600, 200)).gameObject.AddComponent<RichText>();
            body.text = "Read the <link=policy><#0099ff>privacy policy</color></link> before you play";
            body.fontSize = 60;
            body.alignment = TextAnchor.UpperLeft;
            body.shrinkToFit = true;
            body.raycastTarget = true;
        });
        TextMeasure.Use(game.Runtime, new EmMeasurer());
        var texts = game.Drawing(DrawKind.Text);
        var size = texts[0].FontSize;
        // At the full 30 pixels a line holds 10 characters and the box two lines, too little for
        // 39 characters. Four lines fit up to 100 / 4.8, about 20.8, with "privacy policy" on one
        // of them.
        Assert.True(size < 30, "drawn at " + size);
        var layout = body.GetLayout(300, size);
        Assert.True(layout.Height <= 100, "lines " + layout.LineCount + " at " + size);
        // The box's left edge is (540 − 300) / 2 = 120 and its top (960 − 100) / 2 = 430; 0.01
        // allows for rounding.
        Assert.All(texts, t => Assert.True(t.Position.X + t.Size.X <= 120 + 300 + 0.01f && t.Position.Y + t.Size.Y <= 430 + 100 + 0.01f, $"{t.Text} at {t.Position}"));

        // The link is found under its drawn words (window pixels from the bottom-left).
        var link = texts.First(t => t.Text!.Contains("privacy"));
        var middle = link.Position + link.Size / 2;
        // Draw positions count down from the top and FindLink counts up from the bottom, so y is
        // turned over in the 960-pixel window.
        Assert.Equal("policy", body.FindLink(new Vector2(middle.X, 960 - middle.Y)));
    }
}
