namespace Vessoria.Content;

/// <summary>The dictionary keys of the screens' labels, so a scene names its texts in one place.</summary>
public static class TextKeys
{
    public const string PolicyHeader = "header_text";
    public const string PolicyBody = "main_text";
    public const string PolicyLink = "main_text_policy";
    public const string PolicyOk = "button_ok";
    public const string PolicyEscapeHint = "policy_escape_hint";

    public const string Title = "title";
    public const string Tagline = "tagline";
    public const string Play = "play";
    public const string MoreGames = "more_games";
    public const string PrivacyPolicy = "privacy_policy";
    public const string Licence = "licence";
    public const string StartHint = "start_hint";

    public const string SelectTitle = "select_title";
    public const string OfferQuestion = "offer_question";
    public const string OfferWatch = "offer_watch";

    public const string ShakeHint = "shake_hint";

    /// <summary>The key of drink <paramref name="number"/>'s name ("drink_00" …).</summary>
    public static string DrinkName(int number) => "drink_" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
