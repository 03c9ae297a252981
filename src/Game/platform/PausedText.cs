namespace Vessoria.Gameplay;

/// <summary>The word shown over the game while its window is in the background, in English or Russian.</summary>
public static class PausedText
{
    /// <summary>"Пауза" for Russian in any form of its code, "Paused" otherwise.</summary>
    public static string For(string? language) => LanguageNames.EnglishName(language) == LanguageNames.Russian ? "Пауза" : "Paused";
}
