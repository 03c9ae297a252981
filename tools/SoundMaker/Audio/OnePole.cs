/*
 * Filters one sample per call; High runs Low, so both advance the same state and each stream needs
 * its own instance.
 */
namespace SoundMaker.Audio;

/// <summary>Cheap 6 dB/octave smoothing filter for tone shaping and envelopes.</summary>
sealed class OnePole
{
    double _a, _y, _x;

    public OnePole(double cutoffHz) => SetCutoff(cutoffHz);

    /// <summary>
    /// At 0 Hz _a is 1 and Low holds its last output.
    /// </summary>
    public void SetCutoff(double cutoffHz) => _a = Math.Exp(-2.0 * Math.PI * cutoffHz / Signal.Rate);

    public double Low(double x) => _y = x + _a * (_y - x);

    public double High(double x)
    {
        double lp = Low(x);
        _x = x;
        return x - lp;
    }
}
