namespace SoundMaker.Audio;

/// <summary>
/// Trapezoidal state-variable filter. It stays stable and quiet while its cutoff is swept
/// every sample, which the glass-cavity resonances and slosh sweeps depend on.
/// </summary>
sealed class Svf
{
    double _ic1, _ic2, _a1, _a2, _a3, _k = 1;
    double _lastFc = -1, _lastQ = -1;

    public Svf() { }

    public Svf(double cutoffHz, double q) => Set(cutoffHz, q);

    public void Set(double cutoffHz, double q)
    {
        if (cutoffHz == _lastFc && q == _lastQ) return;
        _lastFc = cutoffHz;
        _lastQ = q;
        double fc = Math.Clamp(cutoffHz, 10.0, Signal.Rate * 0.45);
        double g = Math.Tan(Math.PI * fc / Signal.Rate);
        _k = 1.0 / q;
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    void Tick(double x, out double lp, out double bp, out double hp)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        lp = v2;
        bp = v1;
        hp = x - _k * v1 - v2;
    }

    public double Low(double x) { Tick(x, out double lp, out _, out _); return lp; }

    public double High(double x) { Tick(x, out _, out _, out double hp); return hp; }

    /// <summary>Band-pass scaled to unity gain at the centre, so Q changes width, not level.</summary>
    public double Band(double x) { Tick(x, out _, out double bp, out _); return bp * _k; }
}
