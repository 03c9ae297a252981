using Vessoria.Engine.Rendering;

namespace Vessoria.Content;

/// <summary>How each drink's living surface looks: the colour of its drops and foam, how fizzy it is, how it rocks, and whether it is served cold, by the catalogue's id.</summary>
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

    /// <summary>
    /// How often a second the drink rocks from wall to wall and how soon it settles (a share of critical damping):
    /// thin fizzy drinks rock on for a few seconds, beer's head calms it sooner, juice and milk are slow and soon still.
    /// </summary>
    public static (float Frequency, float Damping) Slosh(string id) => id switch
    {
        "cola" => (1.35f, 0.12f),
        "lemonade" => (1.4f, 0.11f),
        "bluecocktail" => (1.3f, 0.13f),
        "beer" => (1.2f, 0.15f),
        "orange" => (1.1f, 0.19f),
        "milk" => (1f, 0.23f),
        _ => (1.2f, 0.14f),
    };

    /// <summary>The colour of the foam a shake throws up: a pale tan over cola, cream over beer, white otherwise.</summary>
    public static Color FoamColour(string id) => id switch
    {
        "cola" => new Color(0.93f, 0.84f, 0.74f, 0.95f),
        "beer" => new Color(1f, 0.97f, 0.88f, 0.97f),
        "bluecocktail" => new Color(0.9f, 0.96f, 1f, 0.9f),
        _ => new Color(1f, 1f, 0.97f, 0.92f),
    };

    /// <summary>Whether a drink is served cold, so its glass mists over: beer, and every drink ice drops into.</summary>
    public static bool Cold(string id, IReadOnlyList<string> drops)
    {
        if (id == "beer") return true;
        for (var i = 0; i < drops.Count; i++)
        {
            if (drops[i] == "ice") return true;
        }
        return false;
    }
}
