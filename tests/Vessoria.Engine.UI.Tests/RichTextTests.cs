/*
 * Checks rich text from its markup, through line breaking, to drawing and clicks on links. The
 * parser and the layout are first called directly; the later tests build a label in a UiTestGame
 * through Label and look at what a frame draws or which link a tap reports. Where widths matter,
 * FixedMeasurer is handed to TextMeasure.Use before the first frame, so positions can be worked
 * out by counting characters. The canvas scale is 0.5, so a font size of 40 draws at 20 pixels.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

public class RichTextTests
{
    /// <summary>Every character is 10 pixels wide at any size; counts its calls.</summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Compared before and after repeated draws, to show that they measure nothing again.
        /// </summary>
        public int Calls;

        public float Width(Font? font, ReadOnlySpan<char> text, float size)
        {
            Calls++;
            return text.Length * 10f;
        }
    }

    static readonly Color Blue = Color.FromBytes(0x00, 0x99, 0xff);

    [Theory]
    [InlineData("Read <#0099ff>the policy</color> now", "Read the policy now", "the policy", null)]
    [InlineData("Read <link=https://a.example/p?q=1><#0099ff>the policy</color></link>.", "Read the policy.", "the policy", "https://a.example/p?q=1")]
    [InlineData("<link=\"id 7\">x</link>", "x", null, "id 7")]
    [InlineData("<color=#0099ff>blue</color>", "blue", "blue", null)]
    [InlineData("a &lt;b&gt; &amp; c", "a <b> & c", null, null)]
    [InlineData("&lt;#0099ff&gt;not a tag", "<#0099ff>not a tag", null, null)]
    [InlineData("<b>bold</b> <#zzz>x</color> <link=>y", "<b>bold</b> <#zzz>x</color> <link=>y", null, null)]
    [InlineData("unfinished <#0099ff", "unfinished <#0099ff", null, null)]
    [InlineData("<<#0099ff>>", "<>", ">", null)]
    [InlineData("&unknown; & &lt", "&unknown; & &lt", null, null)]
    public void Markup_is_read_and_anything_else_shows_as_it_is(string markup, string plain, string? blueText, string? link)
    {
        var styles = new List<RichTextStyle>();
        var of = new List<int>();
        // Parse returns the plain text and fills both lists: one entry in "of" per plain
        // character, which is an index into styles.
        Assert.Equal(plain, RichTextMarkup.Parse(markup, styles, of));
        Assert.Equal(plain.Length, of.Count);
        // Joins the characters whose style is blue. For "<<#0099ff>>" the first "<" comes before
        // the tag and stays plain, and the last ">" comes after it, so only ">" is left.
        var blue = string.Concat(plain.Where((_, i) => styles[of[i]].Color == Blue));
        Assert.Equal(blueText ?? "", blue);
        // Each character of a link carries its id, so the ten characters of "the policy" are
        // reduced to one entry by Distinct.
        var links = plain.Select((_, i) => styles[of[i]].Link).Where(l => l != null).Distinct().ToList();
        Assert.Equal(link == null ? [] : [link], links);
    }

    [Fact]
    public void Lines_break_at_spaces_and_a_word_too_wide_is_cut()
    {
        var m = new FixedMeasurer();
        // A width of 80 holds 8 characters. "aaa bb" takes 60 and " ccdd" would make it 110, so
        // the line breaks at that space and drops it. The 14 letters "e" start their own line and
        // are cut into 8 and 6; the newline ends that line early.
        var l = RichTextLayout.Build("aaa bb <#0099ff>cc</color>dd eeeeeeeeeeeeee\nЖуравль", null, 10, 80, m);
        var lines = Enumerable.Range(0, l.LineCount).Select(i => string.Concat(l.Segments.Where(s => s.Line == i).Select(s => s.Text))).ToList();
        Assert.Equal(["aaa bb", "ccdd", "eeeeeeee", "eeeeee", "Журавль"], lines);
        // The coloured piece and the plain one after it share the line, side by side.
        var cc = l.Segments.Single(s => s.Text == "cc");
        var dd = l.Segments.Single(s => s.Text == "dd");
        Assert.Equal((1, 0f, 20f), (cc.Line, cc.X, cc.Width));
        Assert.Equal((1, 20f), (dd.Line, dd.X));
        Assert.All(Enumerable.Range(0, l.LineCount), i => Assert.True(l.LineWidth(i) <= 80));
    }

    /// <summary>
    /// The build callback runs inside the UiTestGame constructor, so label is set by the time it is
    /// returned. The box of 600 × 400 units is 300 × 200 pixels; "more" runs last and can add to
    /// the scene.
    /// </summary>
    static (UiTestGame Game, RichText Label) Label(string text, Action<UiTestGame>? more = null)
    {
        RichText label = null!;
        var game = new UiTestGame(g =>
        {
            var rt = g.Node("Label", Vector2.Zero, new Vector2(600, 400));
            label = rt.gameObject.AddComponent<RichText>();
            label.text = text;
            label.fontSize = 40;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Color.white;
            more?.Invoke(g);
        });
        return (game, label);
    }

    [Fact]
    public void An_unchanged_label_is_laid_out_once_and_again_when_its_text_or_width_changes()
    {
        var (game, label) = Label("Tap <link=x><#0099ff>here</color></link> please");
        using var _ = game;
        var m = new FixedMeasurer();
        TextMeasure.Use(game.Runtime, m);
        game.Draw();
        var calls = m.Calls;
        for (var i = 0; i < 5; i++) game.Draw();
        Assert.Equal((1, calls), (label.LayoutCount, m.Calls));

        // A new string object with the same characters: the layout must be kept by comparing
        // content, not references.
        label.text = new string("Tap <link=x><#0099ff>here</color></link> please".ToCharArray());
        game.Draw();
        Assert.Equal(1, label.LayoutCount);
        label.text = "Other";
        game.Draw();
        // Halving the width is the third cause of a layout, after the first draw and the new text.
        label.GetComponent<RectTransform>()!.sizeDelta = new Vector2(300, 400);
        game.Draw();
        Assert.Equal(3, label.LayoutCount);
    }

    [Fact]
    public void Segments_are_drawn_in_their_colours_centred_in_the_box()
    {
        var (game, label) = Label("ab <#0099ff>cd</color>");
        using var _ = game;
        TextMeasure.Use(game.Runtime, new FixedMeasurer());
        var texts = game.Drawing(DrawKind.Text);
        Assert.Equal(["ab ", "cd"], texts.Select(t => t.Text));
        Near.Equal(Color.white, texts[0].Color);
        Near.Equal(Blue, texts[1].Color);
        // Box: 300 × 200 pixels centred in the 540 × 960 window; the line is 50 pixels wide, 24 tall.
        Assert.Equal(new Vector2(120 + 125, 380 + 88), texts[0].Position);
        // The second piece starts after "ab ", whose trailing space counts: 3 characters, 30
        // pixels. The first starts at 120 + (300 − 50) / 2 across and 380 + (200 − 24) / 2 down.
        Assert.Equal(texts[0].Position + new Vector2(30, 0), texts[1].Position);
    }

    sealed class LinkRecorder : Core.Component, IPointerClickHandler
    {
        public readonly List<string?> Links = new();

        /// <summary>
        /// On a rich label this records the link under the pointer, or null beside one; on an
        /// object without a RichText it records "click", so a test can tell that the handler ran.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => Links.Add(GetComponent<RichText>() is { } label ? label.FindLink(eventData.position) : "click");
    }

    [Fact]
    public void A_click_on_a_link_region_reports_its_id_and_a_click_beside_it_none()
    {
        var (game, label) = Label("ab <link=policy><#0099ff>cd</color></link>");
        using var _ = game;
        label.raycastTarget = true;
        TextMeasure.Use(game.Runtime, new FixedMeasurer());
        var recorder = label.gameObject.AddComponent<LinkRecorder>();
        game.Step();
        // In reference units (scale 0.5): the line's middle is at y 960, "ab " at x 490..550, "cd" at 550..590.
        game.Tap(new Vector2(570, 960));
        game.Tap(new Vector2(520, 960));
        // This point is 140 units above the line's middle but still inside the label's box (y 760
        // to 1160), so the click arrives and finds no link.
        game.Tap(new Vector2(590, 1100));
        Assert.Equal(["policy", null, null], recorder.Links);
    }

    [Fact]
    public void A_click_handler_needs_the_press_and_the_release_on_its_object_and_the_nearest_of_it_and_a_button_takes_the_click()
    {
        var trace = new List<string>();
        var (game, label) = Label("text");
        using var _ = game;
        label.raycastTarget = true;
        var recorder = label.gameObject.AddComponent<LinkRecorder>();
        var button = game.Button("Ok", new Vector2(0, 600), new Vector2(300, 150), trace);
        // Inner covers x 490 to 590 in the middle of the button, which covers 390 to 690; a tap at
        // 540 hits both and one at 660 only the button.
        var inner = game.Node("Inner", Vector2.Zero, new Vector2(100, 100), button.transform).gameObject;
        inner.AddComponent<Image>();
        var innerRecorder = inner.AddComponent<LinkRecorder>();
        game.Step();

        game.Press(new Vector2(540, 960));
        // The release lands on Inner, away from the pressed label, so neither gets a click; the
        // later check of innerRecorder for exactly one entry covers Inner too.
        game.Release(new Vector2(540, 1560));
        Assert.Empty(recorder.Links);
        game.Tap(new Vector2(540, 960));
        // The label has no link, so the single entry is null; only the count matters.
        Assert.Single(recorder.Links);
        game.Tap(new Vector2(540, 1560));
        Assert.Equal(["click"], innerRecorder.Links);
        // The nested handler is nearer to the pointer's target than the button and takes the click
        // from it.
        Assert.DoesNotContain("Ok:click", trace);
        game.Tap(new Vector2(660, 1560));
        Assert.Equal(["click"], innerRecorder.Links);
        Assert.Contains("Ok:click", trace);
    }
}
