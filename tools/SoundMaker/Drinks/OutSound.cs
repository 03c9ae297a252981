using SoundMaker.Audio;

namespace SoundMaker.Drinks;

/// <summary>
/// Liquid running over the rim and splashing down, looped for as long as the player keeps
/// the glass tipped. Rendered past the loop end and crossfaded back, so it has no seam and no
/// fade inside.
/// </summary>
static class OutSound
{
    public const double Length = 2.0;
    const double Crossfade = 0.3;

    public static float[] Make(Drink d)
    {
        var rng = Rng.For("out_" + d.Id);
        double seconds = Length + Crossfade;
        int n = Signal.Samples(seconds);
        var mix = new float[n];
        double ring = 1.0 - 0.5 * d.Thickness;

        // The sheet of liquid sliding over the rim: a restless band of noise.
        var sheet = new float[n];
        var body = new float[n];
        var sheetBand = new Svf();
        var bodyLp = new Svf(380 * (0.7 + 0.3 * d.Brightness), 0.7);
        var wobble = new Wobble(rng, 8 * (1 - 0.4 * d.Thickness));
        var sway = new Wobble(rng, 1.3);
        var surge = new Wobble(rng, 3);
        for (int i = 0; i < n; i++)
        {
            double w = wobble.Next();
            double noise = rng.Noise();
            sheetBand.Set(1300 * d.Brightness * (1 + 0.25 * sway.Next()), 0.9);
            sheet[i] = (float)((0.65 + 0.35 * w) * sheetBand.Band(noise));
            body[i] = (float)((0.7 + 0.3 * surge.Next()) * bodyLp.Low(noise));
        }
        Signal.AddAtRms(mix, sheet, -17 - 2 * d.Thickness);
        Signal.AddAtRms(mix, body, -21 + 3 * d.Thickness);

        // Drops and splashes where the stream lands.
        var drops = new float[n];
        foreach (double t in Events.Poisson(rng, 0, seconds, _ => 95 * (1 - 0.4 * d.Thickness)))
            Bubble.Add(drops, Signal.Samples(t), rng.Around(1700 * d.BubblePitch, 0.7), Math.Pow(rng.Next(), 1.6), 0.15, ring);
        Signal.AddAtRms(mix, drops, -18);

        var splashes = new float[n];
        foreach (double t in Events.Poisson(rng, 0, seconds, _ => 14))
            Modes.Tick(splashes, Signal.Samples(t), rng, rng.Range(0.3, 1.0), rng.Range(0.008, 0.03), 1800, 6500 * d.Brightness);
        Signal.AddAtRms(mix, splashes, -23 - 4 * d.Thickness);

        if (d.Carbonated)
            Signal.AddAtRms(mix, Carbonation.Render(rng, d, seconds, _ => 450 * d.Fizz), -26);

        d.Colour(mix);
        return Signal.FinishLoop(mix, Signal.Samples(Length), Signal.Samples(Crossfade), Drink.MaxCrestDb);
    }
}
