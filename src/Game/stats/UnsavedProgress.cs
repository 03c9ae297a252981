using Vessoria.Engine;
using Vessoria.Services;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;

namespace Vessoria.Gameplay;

/// <summary>
/// Tells the player, once, in a toast, when the first save of the run fails and why (the disk is full, the
/// folder is read-only, …): what they earn from then on is gone when the game closes. The badge beside the
/// coins (<see cref="UnsavedBadge"/>) stays while nothing can be saved. Another window holding the game is
/// told at the start, so it gets no second toast here.
/// </summary>
public sealed class UnsavedProgress(GameRuntime runtime) : IFrameSystem
{
    static readonly (string En, string Ru) Lead = (
        "Your progress cannot be saved: {0}. What you earn now is lost when the game closes.",
        "Прогресс не удаётся сохранить: {0}. Всё, что вы заработаете сейчас, пропадёт, когда игра закроется.");
    static readonly (string En, string Ru) DiskFull = ("the disk is full", "диск заполнен");
    static readonly (string En, string Ru) ReadOnly = ("the data folder is read-only", "папка с данными доступна только для чтения");
    static readonly (string En, string Ru) NotAllowed = ("writing to the data folder is not allowed", "запись в папку с данными запрещена");
    static readonly (string En, string Ru) InTheWay = ("something else stands where the save file goes", "на месте файла сохранения находится что-то другое");
    static readonly (string En, string Ru) Failed = ("the data folder cannot be written to", "в папку с данными не удаётся записать");

    bool told;

    public static void Install(GameRuntime runtime) => runtime.FrameSystems.Add(FrameOrder.Game, new UnsavedProgress(runtime));

    public void Update(float unscaledDeltaTime)
    {
        if (told) return;
        var trouble = runtime.Prefs.Trouble;
        if (trouble == SaveTrouble.None) return;
        told = true;
        if (trouble == SaveTrouble.HeldElsewhere) return;
        runtime.Toasts.Show(Text(trouble, runtime.Platform.Language), ToastLength.Long);
    }

    /// <summary>The toast for <paramref name="trouble"/> in the interface language of <paramref name="language"/>.</summary>
    public static string Text(SaveTrouble trouble, string language)
    {
        var ru = LanguageNames.EnglishName(language) == LanguageNames.Russian;
        var why = trouble switch
        {
            SaveTrouble.DiskFull => DiskFull,
            SaveTrouble.ReadOnly => ReadOnly,
            SaveTrouble.NotAllowed => NotAllowed,
            SaveTrouble.InTheWay => InTheWay,
            _ => Failed,
        };
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, ru ? Lead.Ru : Lead.En, ru ? why.Ru : why.En);
    }
}
