/*
 * Walks the drink list and saves one body texture plus a calm and a lively loop of surface frames
 * into a folder named after each drink.
 */
namespace ArtMaker;

/// <summary>Writes each drink's body texture and its two surface flip-books.</summary>
internal static class Drinks
{
    public const int SurfaceFrames = 8;

    public static void WriteAll(Output output)
    {
        foreach (DrinkStyle style in DrinkStyle.All)
        {
            string dir = Path.Combine("Drinks", style.Id);
            output.Save(Liquid.Render(style), Path.Combine(dir, "liquid.png"));
            for (int f = 0; f < SurfaceFrames; f++)
            {
                // Splits one full turn into equal steps; frame 8 would equal frame 0, so it is
                // left out.
                float phase = MathF.Tau * f / SurfaceFrames;
                output.Save(Surface.Render(style, phase, lively: false), Path.Combine(dir, $"surface_{f:00}.png"));
                output.Save(Surface.Render(style, phase, lively: true), Path.Combine(dir, $"fill_{f:00}.png"));
            }
        }
    }
}
