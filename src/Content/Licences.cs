using Vessoria.Engine;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Content;

/// <summary>What the licence button shows: where the game's font and pictures come from.</summary>
internal static class Licences
{
    public static void Show(GameRuntime runtime)
    {
        SoundController.Instance?.Play("click", false);
        var ru = LanguageNames.EnglishName(runtime.Platform.Language) == LanguageNames.Russian;
        var dialog = ru
            ? new AlertDialog("Лицензия", "Шрифт DejaVu Sans — свободная лицензия DejaVu (Bitstream Vera). Картинки и звуки нарисованы и синтезированы для этой игры.", "OK")
            : new AlertDialog("Licence", "The font is DejaVu Sans, under the free DejaVu (Bitstream Vera) licence. The pictures and sounds were drawn and synthesised for this game.", "OK");
        runtime.Dialogs.Show(dialog);
    }
}
