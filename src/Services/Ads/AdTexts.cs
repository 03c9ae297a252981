namespace Vessoria.Services.Ads;

/// <summary>The banner's and the interstitial card's texts in the languages the game speaks; English for any other.</summary>
public sealed record AdTexts(string Badge, string BannerTitle, string BannerCaption, string CardBadge, string CardTitle, string CardCaption, string CloseHint)
{
    public static readonly AdTexts English = new(
        "Ad", "Test banner · local ad network", "Adverts appear here on the phone.",
        "ADVERTISEMENT", "Test interstitial", "Served by the local ad network.\nThe game waits until you close it.", "Close: ✕ or Esc");

    public static readonly AdTexts Russian = new(
        "Реклама", "Тестовый баннер · локальная сеть", "На телефоне здесь показывается реклама.",
        "РЕКЛАМА", "Тестовая реклама", "Показана локальной рекламной сетью.\nИгра ждёт, пока вы её не закроете.", "Закрыть: ✕ или Esc");

    /// <summary>The texts for the player's language code ("ru", "en", …).</summary>
    public static AdTexts For(string? language) => string.Equals(language, "ru", StringComparison.OrdinalIgnoreCase) ? Russian : English;
}
