using Vessoria.Engine;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// Opens a link with the desktop's own handler; where it cannot be opened, a toast says so in the player's
/// language and shows the address (put on the clipboard too, where there is one), so the page can still be read.
/// </summary>
public static class Links
{
    public const string CannotOpenEn = "This link cannot be opened on this computer.";
    public const string CannotOpenRu = "Эту ссылку не открыть на этом компьютере.";

    public static void Open(GameRuntime runtime, string address)
    {
        runtime.Links.Open(address, result =>
        {
            if (result.Opened) return;
            runtime.Log.Warning("Cannot open the link " + address + ": " + result.Reason);
            var ru = LanguageNames.EnglishName(runtime.Platform.Language) == LanguageNames.Russian;
            runtime.Toasts.Show(CannotOpenText(address, runtime.Clipboard.SetText(address), ru), ToastLength.Long);
        });
    }

    /// <summary>What the toast says about a link that did not open: that it did not, its address, and whether that is on the clipboard.</summary>
    public static string CannotOpenText(string address, bool copied, bool ru) => ru
        ? CannotOpenRu + " Адрес: " + address + (copied ? " (скопирован в буфер обмена)" : "")
        : CannotOpenEn + " The address: " + address + (copied ? " (copied to the clipboard)" : "");
}
