/*
 * Holds the look of each drink as fixed data, plus the formula that turns a depth into a body
 * colour. DrinkStyle.All is the list that Drinks walks to write textures and DrinkPictures walks
 * to draw the selection pictures. The Id ties a style to its output folder, its noise seed and its
 * picture layout, so a new entry also needs a scene in DrinkPictures, which throws for an id it
 * does not know.
 */
using System.Numerics;

namespace ArtMaker;

/// <summary>How one drink looks: body colours from the surface down to the deep part of the glass,
/// how see-through it is, and what its surface does (fizz, pulp, cream, foam).</summary>
internal sealed record DrinkStyle(
    string Id,
    Vector3 Top,
    Vector3 Mid,
    Vector3 Deep,
    float TopAlpha,
    float DeepAlpha,
    Vector3 Band,
    float BandAlpha,
    Vector3 Meniscus,
    float MeniscusAlpha,
    float EdgeShade,
    float Fizz,
    float Mottle,
    float Caustics,
    bool Pulp = false,
    bool Creamy = false,
    bool FoamHead = false)
{
    /// <summary>Surface frames are this many pixels tall; the waterline sits at <see cref="Waterline"/>.</summary>
    public int SurfaceHeight => FoamHead ? 128 : 64;

    /// <summary>
    /// Both sizes leave 32 rows below the waterline; a foam head gets 96 rows above it instead of
    /// 32. Foam places the lower edge of the head around row 100 as a fixed number, so the two must
    /// move together.
    /// </summary>
    public int Waterline => FoamHead ? 96 : 32;

    /// <summary>
    /// Order matters: DrinkPictures numbers its files by position here, so moving an entry renames
    /// its picture.
    /// </summary>
    public static IReadOnlyList<DrinkStyle> All { get; } =
    [
        new("cola",
            Top: Paint.V(150, 52, 26), Mid: Paint.V(72, 24, 11), Deep: Paint.V(22, 8, 5),
            TopAlpha: 0.90f, DeepAlpha: 0.975f,
            Band: Paint.V(196, 92, 48), BandAlpha: 0.55f,
            Meniscus: Paint.V(255, 226, 196), MeniscusAlpha: 0.85f, EdgeShade: 0.25f,
            Fizz: 1.0f, Mottle: 0.10f, Caustics: 0.10f),
        new("orange",
            Top: Paint.V(255, 176, 44), Mid: Paint.V(246, 134, 18), Deep: Paint.V(206, 92, 8),
            TopAlpha: 0.93f, DeepAlpha: 0.975f,
            Band: Paint.V(255, 206, 96), BandAlpha: 0.60f,
            Meniscus: Paint.V(255, 244, 206), MeniscusAlpha: 0.85f, EdgeShade: 0.30f,
            Fizz: 0.0f, Mottle: 0.08f, Caustics: 0.06f, Pulp: true),
        new("lemonade",
            Top: Paint.V(252, 253, 218), Mid: Paint.V(242, 247, 182), Deep: Paint.V(222, 234, 138),
            TopAlpha: 0.68f, DeepAlpha: 0.82f,
            Band: Paint.V(252, 255, 224), BandAlpha: 0.50f,
            Meniscus: Paint.V(255, 255, 240), MeniscusAlpha: 0.90f, EdgeShade: 0.18f,
            Fizz: 1.0f, Mottle: 0.07f, Caustics: 0.16f),
        new("beer",
            Top: Paint.V(252, 196, 78), Mid: Paint.V(216, 130, 26), Deep: Paint.V(150, 70, 8),
            TopAlpha: 0.86f, DeepAlpha: 0.93f,
            Band: Paint.V(255, 214, 120), BandAlpha: 0.55f,
            Meniscus: Paint.V(255, 246, 220), MeniscusAlpha: 0.85f, EdgeShade: 0.2f,
            Fizz: 0.7f, Mottle: 0.07f, Caustics: 0.14f, FoamHead: true),
        new("milk",
            Top: Paint.V(255, 255, 252), Mid: Paint.V(250, 249, 244), Deep: Paint.V(232, 233, 230),
            TopAlpha: 1f, DeepAlpha: 1f,
            Band: Paint.V(255, 255, 255), BandAlpha: 0.6f,
            Meniscus: Paint.V(255, 255, 255), MeniscusAlpha: 1f, EdgeShade: 0.20f,
            Fizz: 0f, Mottle: 0.035f, Caustics: 0f, Creamy: true),
        new("bluecocktail",
            Top: Paint.V(64, 178, 255), Mid: Paint.V(34, 96, 214), Deep: Paint.V(30, 18, 118),
            TopAlpha: 0.78f, DeepAlpha: 0.90f,
            Band: Paint.V(130, 214, 255), BandAlpha: 0.55f,
            Meniscus: Paint.V(214, 244, 255), MeniscusAlpha: 0.9f, EdgeShade: 0.2f,
            Fizz: 0.35f, Mottle: 0.10f, Caustics: 0.18f),
    ];

    /// <summary>Body colour and alpha at a depth below the surface, in world units.</summary>
    public Vector4 BodyAt(float depthUnits)
    {
        // Two blends are stacked: a quick one from Top to Mid, then a slow one to Deep that starts
        // at 0.8 units and is complete at 9. At depth 4 the first is about 0.95 and the second
        // about 0.34. Depth should be zero or more, since a negative one pushes the exponentials
        // above 1 and the blend beyond Top.
        float toMid = 1f - MathF.Exp(-depthUnits / 1.3f);
        float toDeep = Paint.Smoothstep(0.8f, 9f, depthUnits);
        Vector3 c = Vector3.Lerp(Vector3.Lerp(Top, Mid, toMid), Deep, toDeep);
        float a = Noise.Lerp(TopAlpha, DeepAlpha, 1f - MathF.Exp(-depthUnits / 1.6f));
        return new Vector4(c, a);
    }
}
