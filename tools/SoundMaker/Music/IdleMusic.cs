using SoundMaker.Audio;

namespace SoundMaker.Music;

/// <summary>
/// The background loop: eight bars of relaxed café jazz at 72 BPM (26.7 s). Every note is
/// written into the loop with wrap-around, and the room is run over it twice, so anything
/// ringing past the last bar is already sounding at the first: the loop has no seam.
/// </summary>
static class IdleMusic
{
    const int Bpm = 72;
    const int Bars = 8;
    const int Eighth = Signal.Rate * 60 / Bpm / 2;   // 18375 samples
    const int Swing = Eighth / 6;                     // off-beats lean back a little
    const double RmsDbfs = -29.0;                     // about 10 dB under the effects

    /// <summary>Bass root and the voicing above it, one chord a bar (C major).</summary>
    static readonly (int Root, int[] Voicing)[] Chords =
    [
        (48, [64, 67, 71, 74]),   // Cmaj9
        (45, [67, 71, 72, 76]),   // Am9
        (50, [65, 69, 72, 76]),   // Dm9
        (43, [65, 69, 71, 76]),   // G13
        (52, [64, 67, 71, 74]),   // Em7(add11 feel)
        (45, [67, 71, 73, 76]),   // A9
        (50, [65, 69, 72, 76]),   // Dm9
        (43, [65, 69, 72, 74]),   // G9sus
    ];

    /// <summary>Marimba tune per bar: (eighth-note slot, MIDI note).</summary>
    static readonly (int Slot, int Note)[][] Tune =
    [
        [(0, 79), (2, 76), (3, 74), (5, 76), (6, 71)],
        [(0, 72), (2, 76), (4, 79), (5, 81), (7, 79)],
        [(0, 77), (2, 76), (3, 74), (5, 72), (6, 69)],
        [(1, 71), (2, 74), (4, 76), (6, 74)],
        [(0, 71), (2, 74), (3, 76), (5, 79), (7, 76)],
        [(0, 73), (2, 76), (4, 79), (5, 76), (6, 73)],
        [(0, 74), (2, 77), (3, 81), (5, 79), (6, 77)],
        [(0, 76), (2, 74), (4, 72), (6, 74)],
    ];

    static int At(int bar, double slot)
    {
        int whole = (int)Math.Floor(slot);
        int pos = (bar * 8 + whole) * Eighth + (int)((slot - whole) * Eighth);
        return whole % 2 == 1 ? pos + Swing : pos;
    }

    public static float[] Make()
    {
        var rng = Rng.For("idle");
        int length = Bars * 8 * Eighth;
        var keys = new float[length];
        var mallets = new float[length];
        var bass = new float[length];
        var drums = new float[length];
        double slotSeconds = (double)Eighth / Signal.Rate;

        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, voicing) = Chords[bar];
            int nextRoot = Chords[(bar + 1) % Bars].Root;

            // Piano comping: on the one, a push on the "and" of two, a light touch on four.
            Comp(keys, voicing, At(bar, 0), 3.5 * slotSeconds, 0.7, rng);
            Comp(keys, voicing, At(bar, 3), 1.6 * slotSeconds, 0.45, rng);
            if (bar % 2 == 1) Comp(keys, voicing, At(bar, 6), 1.8 * slotSeconds, 0.35, rng);

            // Bass: root, a pickup, the fifth, and a step leading into the next chord.
            Signal.AddWrapped(bass, Instruments.Bass(Signal.MidiToHz(root), 2.7 * slotSeconds, 0.9), At(bar, 0));
            Signal.AddWrapped(bass, Instruments.Bass(Signal.MidiToHz(root), 0.7 * slotSeconds, 0.5), At(bar, 3));
            Signal.AddWrapped(bass, Instruments.Bass(Signal.MidiToHz(root + 7), 2.0 * slotSeconds, 0.75), At(bar, 4));
            int approach = nextRoot + (nextRoot > root ? -1 : 2);
            Signal.AddWrapped(bass, Instruments.Bass(Signal.MidiToHz(approach), 0.85 * slotSeconds, 0.55), At(bar, 7));

            foreach (var (slot, note) in Tune[bar])
            {
                double vel = (slot % 2 == 0 ? 0.8 : 0.62) * rng.Range(0.9, 1.0);
                int humanise = (int)rng.Range(0, Signal.Samples(0.012));
                Signal.AddWrapped(mallets, Instruments.Marimba(Signal.MidiToHz(note), vel, rng), At(bar, slot) + humanise);
            }

            // Light kit: soft kick, brushes on two and four, a swung shaker.
            Signal.AddWrapped(drums, Instruments.Kick(0.8), At(bar, 0));
            Signal.AddWrapped(drums, Instruments.Kick(0.45), At(bar, 5));
            Signal.AddWrapped(drums, Instruments.Brush(0.5, rng), At(bar, 2));
            Signal.AddWrapped(drums, Instruments.Brush(0.55, rng), At(bar, 6));
            for (int slot = 0; slot < 8; slot++)
                Signal.AddWrapped(drums, Instruments.Shaker(slot % 2 == 1 ? 0.28 : 0.15, rng), At(bar, slot) - Signal.Samples(0.01));
            if (bar % 4 == 3) Signal.AddWrapped(drums, Instruments.Brush(0.3, rng), At(bar, 7));
        }

        // Marimba echo on the dotted eighth, then a small room around the melodic parts.
        var echo = new Echo(Eighth * 3 / 2, 0.35, 2500);
        var echoed = Reverb.ProcessLoop(mallets, echo.Process);
        var melodic = new float[length];
        Signal.Add(melodic, keys, 0, 0.55);
        Signal.Add(melodic, mallets, 0, 0.5);
        Signal.Add(melodic, echoed, 0, 0.18);
        var room = new Reverb();
        var wet = Reverb.ProcessLoop(melodic, room.Process);

        var mix = new float[length];
        Signal.Add(mix, melodic);
        Signal.Add(mix, wet, 0, 0.9);
        Signal.Add(mix, bass, 0, 0.55);
        Signal.Add(mix, drums, 0, 0.35);

        // Level by loudness, and keep peaks well clear of clipping.
        Signal.NormaliseRms(mix, RmsDbfs);
        if (Signal.Peak(mix) > Signal.Db(-3)) Signal.NormalisePeak(mix, -3);
        return mix;
    }

    static void Comp(float[] keys, int[] voicing, int at, double duration, double velocity, Rng rng)
    {
        // Notes rolled a few milliseconds apart, low to high, as a player's hand would.
        for (int k = 0; k < voicing.Length; k++)
        {
            var note = Instruments.ElectricPiano(Signal.MidiToHz(voicing[k] - 12), duration, velocity * rng.Range(0.85, 1.0) * 0.5);
            Signal.AddWrapped(keys, note, at + k * Signal.Samples(0.009));
        }
    }
}
