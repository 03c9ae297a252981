using Vessoria.Engine;
using Vessoria.Engine.Rendering;


namespace Vessoria.Services.Platform;

/// <summary>The texts of the permission prompts, in English and Russian.</summary>
public static class PermissionPrompts
{
    /// <summary>(English, Russian) per permission name: what the game asks to be allowed.</summary>
    static readonly Dictionary<string, (string En, string Ru)> Questions = new(StringComparer.Ordinal)
    {
        [PermissionNames.Camera] = ("Allow the game to use the camera?", "Разрешить игре использовать камеру?"),
        [PermissionNames.WriteExternalStorage] = ("Allow the game to save files to this device's storage?", "Разрешить игре сохранять файлы в память устройства?"),
    };

    /// <summary>
    /// (English, Russian) per permission name: what a remembered "Deny" stops, and the offer to allow it after
    /// all; asked when the player taps a button that needs it.
    /// </summary>
    static readonly Dictionary<string, (string En, string Ru)> Denied = new(StringComparer.Ordinal)
    {
        [PermissionNames.Camera] = (
            "You denied the game the camera, so the camera button cannot show your room behind the glass. Allow the camera now?",
            "Вы запретили игре доступ к камере, поэтому кнопка камеры не может показать комнату за стаканом. Разрешить доступ к камере?"),
        [PermissionNames.WriteExternalStorage] = (
            "You denied the game saving files, so pictures of the glass cannot be saved. Allow saving files now?",
            "Вы запретили игре сохранять файлы, поэтому снимки стакана не сохраняются. Разрешить сохранение файлов?"),
    };

    static readonly (string En, string Ru) Title = ("Permission", "Разрешение");
    static readonly (string En, string Ru) DeniedTitle = ("Not allowed", "Доступ запрещён");
    static readonly (string En, string Ru) Allow = ("Allow", "Разрешить");
    static readonly (string En, string Ru) Deny = ("Deny", "Запретить");
    static readonly (string En, string Ru) Cancel = ("Cancel", "Отмена");
    static readonly (string En, string Ru) Other = ("Allow the game access to: ", "Разрешить игре доступ: ");
    static readonly (string En, string Ru) OtherDenied = ("You denied the game access to {0}. Allow it now?", "Вы запретили игре доступ: {0}. Разрешить?");

    /// <summary>The dialog that asks for <paramref name="permission"/> in <paramref name="language"/> (a code of Russian, "ru" or "ru_RU", is Russian; anything else English).</summary>
    public static AlertDialog For(string permission, string language)
    {
        var ru = IsRussian(language);
        var question = Questions.TryGetValue(permission, out var q) ? Pick(q, ru) : Pick(Other, ru) + permission + "?";
        return new AlertDialog(Pick(Title, ru), question, Pick(Allow, ru), Pick(Deny, ru));
    }

    /// <summary>
    /// The dialog shown when something needs <paramref name="permission"/> that the player denied before: why
    /// nothing happens, "Allow" and a cancel that leaves the answer as it was.
    /// </summary>
    public static AlertDialog AfterDenial(string permission, string language)
    {
        var ru = IsRussian(language);
        var message = Denied.TryGetValue(permission, out var d) ? Pick(d, ru) : string.Format(System.Globalization.CultureInfo.InvariantCulture, Pick(OtherDenied, ru), permission);
        return new AlertDialog(Pick(DeniedTitle, ru), message, Pick(Allow, ru), Pick(Cancel, ru));
    }

    static bool IsRussian(string language) => Languages.EnglishName(language) == Languages.Russian;

    static string Pick((string En, string Ru) texts, bool ru) => ru ? texts.Ru : texts.En;
}
