using Vessoria.Engine;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>Opens a link with the desktop's own handler; where it cannot be opened, a toast says so in the player's language.</summary>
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
            runtime.Toasts.Show(ru ? CannotOpenRu : CannotOpenEn, ToastLength.Long);
        });
    }
}
