namespace SoundMaker.Audio;

/// <summary>
/// Smooth random modulation in [-1, 1]: random targets at a given rate with cosine glides between
/// them. Drives the restless turbulence of a liquid stream without audible periodicity.
/// </summary>
sealed class Wobble
{
    readonly Rng _rng;
    readonly double _step;
    double _phase, _from, _to;

    public Wobble(Rng rng, double rateHz)
    {
        _rng = rng;
        _step = rateHz / Signal.Rate;
        _from = rng.Noise();
        _to = rng.Noise();
    }

    public double Next()
    {
        _phase += _step;
        if (_phase >= 1)
        {
            _phase -= 1;
            _from = _to;
            _to = _rng.Noise();
        }
        double u = 0.5 - 0.5 * Math.Cos(Math.PI * _phase);
        return _from + (_to - _from) * u;
    }
}
