using Vessoria.Engine.Rendering;

namespace Vessoria.Content;

/// <summary>How each drink's living surface looks: the colour of its drops and how fizzy it is, by the catalogue's id.</summary>
public static class LiquidLooks
{
    /// <summary>The colour of a thin layer of the drink (a drop, the stream), as the liquid's top is painted.</summary>
    public static Color DropColour(string id) => id switch
    {
        "cola" => new Color(0.55f, 0.2f, 0.1f, 0.92f),
        "orange" => new Color(1f, 0.69f, 0.17f, 0.95f),
        "lemonade" => new Color(0.96f, 0.98f, 0.8f, 0.75f),
        "beer" => new Color(0.99f, 0.74f, 0.3f, 0.9f),
        "milk" => new Color(1f, 1f, 0.98f, 1f),
        "bluecocktail" => new Color(0.25f, 0.66f, 1f, 0.88f),
        _ => new Color(0.8f, 0.8f, 0.85f, 0.8f),
    };

    /// <summary>How fizzy a drink is at rest: 1 for cola and lemonade, less for beer, a little for the cocktail.</summary>
    public static float Fizz(string id) => id switch
    {
        "cola" or "lemonade" => 1f,
        "beer" => 0.8f,
        "bluecocktail" => 0.35f,
        _ => 0f,
    };
}
