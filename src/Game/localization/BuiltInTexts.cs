namespace Vessoria.Gameplay;

/// <summary>
/// The dictionary's texts in English and Russian, built into the game: what the screens read when the
/// dictionary is missing or cannot be read, so the consent window and the menus never stand blank.
/// They are the dictionary's own English and Russian texts, key for key.
/// </summary>
public static class BuiltInTexts
{
    /// <summary>One key's text in both languages.</summary>
    public sealed record Text(string En, string Ru);

    /// <summary>The texts by key (ordinal), in the dictionary's order.</summary>
    public static readonly OrderedDictionary<string, Text> All = new(StringComparer.Ordinal)
    {
        ["header_text"] = new("Privacy Policy", "Политика конфиденциальности"),
        ["main_text"] = new(
            "Welcome to Vessoria! Before you play, please read how the game treats your data: your coins and settings stay on this computer. By pressing OK you accept the",
            "Добро пожаловать в Vessoria! Прежде чем играть, прочтите, как игра обращается с вашими данными: монеты и настройки хранятся только на этом компьютере. Нажимая OK, вы принимаете"),
        ["main_text_policy"] = new("privacy policy", "политику конфиденциальности"),
        ["button_ok"] = new("OK", "OK"),
        ["policy_escape_hint"] = new("Esc quits the game", "Esc — выйти из игры"),

        ["title"] = new("Vessoria", "Vessoria"),
        ["tagline"] = new("Tilt · Pour · Shake", "Наклоняй · Выливай · Встряхивай"),
        ["play"] = new("Play", "Играть"),
        ["more_games"] = new("More games", "Другие игры"),
        ["privacy_policy"] = new("Privacy Policy", "Политика конфиденциальности"),
        ["licence"] = new("Licence", "Лицензия"),
        ["start_hint"] = new("← → tilt · Space shakes", "← → наклон · Пробел — встряхнуть"),

        ["select_title"] = new("Choose a drink", "Выбери напиток"),
        ["drink_00"] = new("Cola", "Кола"),
        ["drink_01"] = new("Orange juice", "Апельсиновый сок"),
        ["drink_02"] = new("Lemonade", "Лимонад"),
        ["drink_03"] = new("Beer", "Пиво"),
        ["drink_04"] = new("Milk", "Молоко"),
        ["drink_05"] = new("Blue cocktail", "Голубой коктейль"),
        ["offer_question"] = new("Open new element for viewing ads?", "Открыть новый элемент за просмотр рекламы?"),
        ["offer_watch"] = new("▶  Yes", "▶  Да"),

        ["shake_hint"] = new("Shake!", "Потряси!"),
    };
}
