namespace SoundMaker.Drinks;

/// <summary>
/// How a drink sounds, as a handful of physical tendencies shared by all its sounds.
/// </summary>
/// <param name="Id">File-name id used by the game.</param>
/// <param name="Carbonated">Sparkles while it is poured and splashed.</param>
/// <param name="Fizz">Amount of carbonation crackle (0 = flat).</param>
/// <param name="Foam">Creamy head: denser, softer, lower crackle (beer).</param>
/// <param name="Brightness">Scales filter cutoffs; thick drinks sound duller.</param>
/// <param name="Thickness">0 watery … 1 creamy; damps bubbles and resonances.</param>
/// <param name="BubbleRate">How many bubbles the stream drags under the surface.</param>
/// <param name="BubblePitch">Scales bubble pitch (smaller bubbles ring higher).</param>
/// <param name="GlugRate">Bottle gurgles per second while pouring (0 = poured from a jug).</param>
/// <param name="GlugPitch">Scales the pitch of the bottle gurgle.</param>
/// <param name="CavityQ">Sharpness of the glass's air-column resonance.</param>
/// <param name="Ice">Ice cubes come along with the pour.</param>
/// <param name="ShakeSwells">Slosh swells in the one-second shake.</param>
sealed record Drink(
    string Id,
    bool Carbonated,
    double Fizz,
    bool Foam,
    double Brightness,
    double Thickness,
    double BubbleRate,
    double BubblePitch,
    double GlugRate,
    double GlugPitch,
    double CavityQ,
    bool Ice,
    int ShakeSwells)
{
    public static readonly Drink[] All =
    [
        new("cola",         Carbonated: true,  Fizz: 1.0,  Foam: false, Brightness: 1.0,  Thickness: 0.10, BubbleRate: 1.0, BubblePitch: 1.0,  GlugRate: 6.5, GlugPitch: 1.0,  CavityQ: 8.0, Ice: false, ShakeSwells: 3),
        new("orange",       Carbonated: false, Fizz: 0.0,  Foam: false, Brightness: 0.85, Thickness: 0.35, BubbleRate: 0.8, BubblePitch: 0.9,  GlugRate: 5.5, GlugPitch: 0.9,  CavityQ: 7.0, Ice: false, ShakeSwells: 3),
        new("lemonade",     Carbonated: true,  Fizz: 1.3,  Foam: false, Brightness: 1.15, Thickness: 0.05, BubbleRate: 1.1, BubblePitch: 1.1,  GlugRate: 7.0, GlugPitch: 1.1,  CavityQ: 8.5, Ice: false, ShakeSwells: 3),
        new("beer",         Carbonated: true,  Fizz: 0.9,  Foam: true,  Brightness: 0.9,  Thickness: 0.20, BubbleRate: 1.3, BubblePitch: 0.85, GlugRate: 5.0, GlugPitch: 0.8,  CavityQ: 5.0, Ice: false, ShakeSwells: 2),
        new("milk",         Carbonated: false, Fizz: 0.0,  Foam: false, Brightness: 0.55, Thickness: 0.85, BubbleRate: 0.5, BubblePitch: 0.7,  GlugRate: 4.0, GlugPitch: 0.75, CavityQ: 4.0, Ice: false, ShakeSwells: 2),
        new("bluecocktail", Carbonated: false, Fizz: 0.55, Foam: false, Brightness: 1.05, Thickness: 0.10, BubbleRate: 1.0, BubblePitch: 1.05, GlugRate: 0.0, GlugPitch: 1.0,  CavityQ: 7.5, Ice: true,  ShakeSwells: 3),
    ];

    /// <summary>Top-end roll-off for the whole sound: milk comes out soft and dull.</summary>
    public double ToneCutoffHz => Math.Min(19000, 17000 * Brightness * Brightness);

    /// <summary>Liquid sounds are bubbly and spiky; this keeps their body audible after normalising.</summary>
    public const double MaxCrestDb = 15;

    /// <summary>Applies the drink's overall tone colour to a finished mix.</summary>
    public void Colour(float[] mix)
    {
        var lp = new Audio.Svf(ToneCutoffHz, 0.6);
        for (int i = 0; i < mix.Length; i++) mix[i] = (float)lp.Low(mix[i]);
    }

    /// <summary>Drinks that get a separate carbonation sound.</summary>
    public bool HasFizzSound => Fizz > 0;
}
