using Vessoria.Engine;
using Vessoria.Engine.Rendering;


namespace Vessoria.Services.Platform;

/// <summary>The texts of the permission prompt, in English and Russian.</summary>
public static class PermissionPrompts
{
    /// <summary>(English, Russian) per permission name: what the game asks to be allowed.</summary>
    static readonly Dictionary<string, (string En, string Ru)> Questions = new(StringComparer.Ordinal)
    {
        [PermissionNames.Camera] = ("Allow the game to use the camera?", "Разрешить игре использовать камеру?"),
        [PermissionNames.WriteExternalStorage] = ("Allow the game to save files to this device's storage?", "Разрешить игре сохранять файлы в память устройства?"),
    };

    static readonly (string En, string Ru) Title = ("Permission", "Разрешение");
    static readonly (string En, string Ru) Allow = ("Allow", "Разрешить");
    static readonly (string En, string Ru) Deny = ("Deny", "Запретить");
    static readonly (string En, string Ru) Other = ("Allow the game access to: ", "Разрешить игре доступ: ");

    /// <summary>The dialog that asks for <paramref name="permission"/> in <paramref name="language"/> (a code of Russian, "ru" or "ru_RU", is Russian; anything else English).</summary>
    public static AlertDialog For(string permission, string language)
    {
        var ru = IsRussian(language);
        var question = Questions.TryGetValue(permission, out var q) ? Pick(q, ru) : Pick(Other, ru) + permission + "?";
        return new AlertDialog(Pick(Title, ru), question, Pick(Allow, ru), Pick(Deny, ru));
    }

    static bool IsRussian(string language) => Languages.EnglishName(language) == Languages.Russian;

    static string Pick((string En, string Ru) texts, bool ru) => ru ? texts.Ru : texts.En;
}
