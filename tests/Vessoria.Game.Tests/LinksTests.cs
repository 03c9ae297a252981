/*
 * Follows Links.Open when the link opener reports failure. The test swaps its own opener,
 * clipboard and toast list into the harness runtime, opens one address, then reads what was shown
 * and what was copied.
 */
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

/// <summary>A link the computer cannot open still leaves the player its address.</summary>
[Collection(GameStatics.Name)]
public sealed class LinksTests : IDisposable
{
    sealed class NoBrowser : ILinkOpener
    {
        /// <summary>
        /// The result is reported before Open returns, so the test can check the toast without
        /// running a frame.
        /// </summary>
        public void Open(string address, Action<LinkResult>? onResult = null) => onResult?.Invoke(LinkResult.Failed("no handler for https"));
    }

    /// <summary>
    /// When works is false, SetText refuses and leaves Text null, which shows that the toast
    /// promises a copy only when one was made.
    /// </summary>
    sealed class Clipboard(bool works) : IClipboard
    {
        public string? Text;

        public bool SetText(string text)
        {
            if (works) Text = text;
            return works;
        }

        public string? GetText() => Text;
    }

    readonly GameHarness game = new();
    readonly ChooserScene.Toasts toasts = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("en", true, "This link cannot be opened on this computer. The address: https://example.org/policy (copied to the clipboard)")]
    [InlineData("en", false, "This link cannot be opened on this computer. The address: https://example.org/policy")]
    [InlineData("ru", true, "Эту ссылку не открыть на этом компьютере. Адрес: https://example.org/policy (скопирован в буфер обмена)")]
    public void A_link_that_cannot_be_opened_shows_its_address_and_puts_it_on_the_clipboard(string language, bool clipboardWorks, string toast)
    {
        var clipboard = new Clipboard(clipboardWorks);
        game.Runtime.Links = new NoBrowser();
        game.Runtime.Clipboard = clipboard;
        game.Runtime.Toasts = toasts;
        game.Runtime.Platform.Language = language;

        Links.Open(game.Runtime, "https://example.org/policy");

        Assert.Equal([toast], toasts.Shown);
        // The clipboard gets the bare address, without the sentence around it.
        Assert.Equal(clipboardWorks ? "https://example.org/policy" : null, clipboard.Text);
    }
}
