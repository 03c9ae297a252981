namespace Vessoria.Services.Ads;

/// <summary>The rewarded-video card's texts in the languages the game speaks; English for any other.</summary>
public sealed class RewardedTexts
{
    public static readonly RewardedTexts English = new(
        badge: "AD",
        title: "Rewarded video",
        caption: "Watch it to the end to get your reward.",
        skipHint: "Skip: ✕ or Esc");

    public static readonly RewardedTexts Russian = new(
        badge: "РЕКЛАМА",
        title: "Видео с наградой",
        caption: "Досмотрите до конца, чтобы получить награду.",
        skipHint: "Пропустить: ✕ или Esc");

    RewardedTexts(string badge, string title, string caption, string skipHint)
    {
        Badge = badge;
        Title = title;
        Caption = caption;
        SkipHint = skipHint;
    }

    public string Badge { get; }
    public string Title { get; }
    public string Caption { get; }
    public string SkipHint { get; }

    /// <summary>The texts for the player's language code ("ru", "en", …).</summary>
    public static RewardedTexts For(string? language) => string.Equals(language, "ru", StringComparison.OrdinalIgnoreCase) ? Russian : English;
}
