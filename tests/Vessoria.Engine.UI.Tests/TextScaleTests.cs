using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

/// <summary>The player's text size: plain and rich labels draw larger by it, and a label that shrinks to fit still keeps to its box.</summary>
public class TextScaleTests
{
    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(1.25f, 25f)]
    [InlineData(1.5f, 30f)]
    // Out of reach, or not a number: brought within the range, or back to the designed size.
    [InlineData(9f, 40f)]
    [InlineData(float.NaN, 20f)]
    public void Plain_and_rich_labels_draw_at_their_size_times_the_text_scale(float scale, float drawn)
    {
        using var game = new UiTestGame();
        var plain = game.Node("Plain", new Vector2(0, 300), new Vector2(1000, 400)).gameObject.AddComponent<Text>();
        plain.text = "Music";
        plain.fontSize = 40;
        var rich = game.Node("Rich", new Vector2(0, -300), new Vector2(1000, 400)).gameObject.AddComponent<RichText>();
        rich.text = "<color=#ff0000>Sounds</color>";
        rich.fontSize = 40;

        TextScale.Of(game.Runtime).Value = scale;

        var texts = game.Drawing(DrawKind.Text);
        Assert.Equal(2, texts.Count);
        Assert.All(texts, c => Assert.Equal(drawn, c.FontSize, 0.001f));
        Assert.Equal(drawn, plain.DrawnFontSize, 0.001f);
    }

    [Fact]
    public void A_label_that_shrinks_to_fit_grows_with_the_scale_only_as_far_as_its_box_holds_it()
    {
        using var game = new UiTestGame();
        var label = game.Node("Label", Vector2.Zero, new Vector2(400, 120)).gameObject.AddComponent<Text>();
        label.text = "Saving pictures: not asked";
        label.fontSize = 40;
        label.shrinkToFit = true;
        var measurer = TextMeasure.Of(game.Runtime);
        var normal = Assert.Single(game.Drawing(DrawKind.Text)).FontSize;

        TextScale.Of(game.Runtime).Value = 2f;
        var c = Assert.Single(game.Drawing(DrawKind.Text));

        Assert.True(c.FontSize > normal, $"drawn at {c.FontSize}, no larger than {normal}");
        Assert.True(c.FontSize < normal * 2, $"drawn at {c.FontSize}, past its box");
        Assert.True(TextFit.Fits(c.Text, c.Font, c.FontSize, c.Size.X, c.Size.Y, !c.NoWrap, measurer));
    }
}
