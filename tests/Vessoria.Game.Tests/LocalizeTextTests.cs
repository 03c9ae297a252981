/*
 * Checks that LocalizeText replaces the text of the Text label on its own object when the platform
 * language is Russian. Each test sets the language, describes a scene, loads it and runs one
 * frame, by which time the swap must be done.
 */
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class LocalizeTextTests : IDisposable
{
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("ru", "Играть")]
    [InlineData("en", "Play")]
    [InlineData("uk", "Play")]
    [InlineData("be", "Play")]
    public void The_label_reads_the_Russian_text_only_for_Russian(string language, string text)
    {
        game.Runtime.Platform.Language = language;
        Text label = null!;
        game.Scene("menu", () =>
        {
            var obj = new GameObject("PlayLabel");
            label = obj.AddComponent<Text>();
            label.text = "Play";
            // The Russian text arrives only after AddComponent has returned, so the component
            // cannot apply it while being added.
            obj.AddComponent<LocalizeText>().text_ru = "Играть";
        });
        game.Load("menu");
        game.Frame();

        Assert.Equal(text, label.text);
    }

    [Fact]
    public void Without_a_label_of_its_own_it_changes_nothing()
    {
        game.Runtime.Platform.Language = "ru";
        Text other = null!;
        game.Scene("menu", () =>
        {
            other = new GameObject("Other").AddComponent<Text>();
            other.text = "Play";
            // This object has no Text, so the component must neither reach for the label on
            // another object nor log a complaint.
            new GameObject("Bare").AddComponent<LocalizeText>().text_ru = "Играть";
        });
        game.Load("menu");
        game.Frame();

        Assert.Equal("Play", other.text);
        Assert.Empty(game.Log);
    }
}
