/*
 * Holds the fixed table of drinks that DrinkTemplates turns into one template per row. Each Id is
 * also part of asset paths, so "cola" loads Drinks/cola/liquid.png and Sounds/pour_cola.wav.
 */
using Vessoria.Engine.Rendering;



namespace Vessoria.Content;

/// <summary>What makes one drink: its look, its sounds, and whether it fizzes.</summary>
public sealed record DrinkDef(
    string Id,
    string NameEn,
    string NameRu,
    bool Fizzy,
    bool Foam,
    Color BubbleTint,
    Color BackgroundTint,
    float VeilAlpha);

/// <summary>Every drink of the game, numbered in order; the number is the template's.</summary>
public static class DrinkCatalogue
{
    /// <summary>
    /// A row's position is its drink number and also indexes DropsByDrink and ThingsByDrink in
    /// FruitCatalogue, so the three lists must change together: milk, at 4, gets strawberries,
    /// cherries and a straw. A seventh drink without matching rows there would index past their
    /// ends when built.
    /// </summary>
    public static readonly IReadOnlyList<DrinkDef> All =
    [
        new("cola", "Cola", "Кола", Fizzy: true, Foam: false, new Color(1f, 0.86f, 0.78f, 0.55f), new Color(0.16f, 0.08f, 0.06f), VeilAlpha: 0.62f),
        new("orange", "Orange juice", "Апельсиновый сок", Fizzy: false, Foam: false, new Color(1f, 0.95f, 0.8f, 0.5f), new Color(0.3f, 0.16f, 0.04f), VeilAlpha: 0.55f),
        new("lemonade", "Lemonade", "Лимонад", Fizzy: true, Foam: false, new Color(1f, 1f, 0.92f, 0.7f), new Color(0.2f, 0.22f, 0.1f), VeilAlpha: 0.3f),
        new("beer", "Beer", "Пиво", Fizzy: true, Foam: true, new Color(1f, 0.95f, 0.75f, 0.65f), new Color(0.26f, 0.16f, 0.05f), VeilAlpha: 0.42f),
        new("milk", "Milk", "Молоко", Fizzy: false, Foam: false, new Color(1f, 1f, 1f, 0.4f), new Color(0.3f, 0.3f, 0.3f), VeilAlpha: 0.68f),
        new("bluecocktail", "Blue cocktail", "Голубой коктейль", Fizzy: true, Foam: false, new Color(0.85f, 0.95f, 1f, 0.6f), new Color(0.05f, 0.1f, 0.25f), VeilAlpha: 0.4f),
    ];

    public static int Count => All.Count;
}
