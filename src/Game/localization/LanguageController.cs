using Vessoria.Engine;



namespace Vessoria.Gameplay;

/// <summary>
/// Five fixed interface texts in Russian and English. Russian is shown only to a Russian-speaking player;
/// an unknown key comes back as itself, so the caller shows the key rather than nothing.
/// </summary>
public static class LanguageController
{
    /// <summary>One keyed text: <c>val[0]</c> is its Russian form, <c>val[1]</c> its English form.</summary>
    public sealed record Trans(string code, IReadOnlyList<string> val);

    /// <summary>The table, searched from the top; the first record with the key wins.</summary>
    public static readonly IReadOnlyList<Trans> translations =
    [
        new("orvane_failed", ["Не удалось загрузить видео. Проверьте соединение с интернетом", "Failed to load the video. Check internet connection"]),
        new("share", [" ", " "]),
        new("app_name", [" ", " "]),
        new("video", ["Открыть новый элемент за просмотр рекламы?", "Open new element for viewing ads?"]),
        new("yes", ["Да", "Yes"]),
    ];

    /// <summary>The text for <paramref name="s"/> (ordinal, case-sensitive key) in the player's language, or <paramref name="s"/> itself when there is none.</summary>
    public static string GetString(string s)
    {
        foreach (var t in translations)
        {
            if (!string.Equals(t.code, s, StringComparison.Ordinal)) continue;
            var russian = LanguageNames.EnglishName(GameRuntime.Current.Platform.Language) == LanguageNames.Russian;
            return russian ? t.val[0] : t.val[1];
        }
        return s;
    }
}
