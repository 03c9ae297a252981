namespace SoundMaker.Audio;

/// <summary>
/// Small mono room (parallel damped combs into series all-passes) for the music.
/// </summary>
sealed class Reverb
{
    readonly Comb[] _combs;
    readonly AllPass[] _allPasses;

    public Reverb(double feedback = 0.8, double damping = 0.35)
    {
        _combs = [.. new[] { 1116, 1188, 1277, 1356, 1422, 1491 }.Select(l => new Comb(l, feedback, damping))];
        _allPasses = [new AllPass(556), new AllPass(441), new AllPass(341)];
    }

    public double Process(double x)
    {
        double sum = 0;
        foreach (var c in _combs) sum += c.Process(x);
        sum /= _combs.Length;
        foreach (var a in _allPasses) sum = a.Process(sum);
        return sum;
    }

    /// <summary>
    /// Runs a stateful effect over a loop twice and keeps the second pass, so the tail that
    /// rings past the end of the loop is already present at its start: the result wraps cleanly.
    /// </summary>
    public static float[] ProcessLoop(float[] loop, Func<double, double> effect)
    {
        foreach (float s in loop) effect(s);
        var output = new float[loop.Length];
        for (int i = 0; i < loop.Length; i++) output[i] = (float)effect(loop[i]);
        return output;
    }

    sealed class Comb(int length, double feedback, double damping)
    {
        readonly double[] _buf = new double[length];
        int _pos;
        double _store;

        public double Process(double x)
        {
            double y = _buf[_pos];
            _store = y * (1 - damping) + _store * damping;
            _buf[_pos] = x + _store * feedback;
            _pos = (_pos + 1) % _buf.Length;
            return y;
        }
    }

    sealed class AllPass(int length)
    {
        readonly double[] _buf = new double[length];
        int _pos;

        public double Process(double x)
        {
            double delayed = _buf[_pos];
            _buf[_pos] = x + delayed * 0.5;
            _pos = (_pos + 1) % _buf.Length;
            return delayed - x * 0.5;
        }
    }
}

/// <summary>Feedback echo with a darkening repeat, for the marimba line.</summary>
sealed class Echo(int delaySamples, double feedback, double toneHz)
{
    readonly double[] _buf = new double[delaySamples];
    readonly OnePole _tone = new(toneHz);
    int _pos;

    public double Process(double x)
    {
        double y = _buf[_pos];
        _buf[_pos] = x + _tone.Low(y) * feedback;
        _pos = (_pos + 1) % _buf.Length;
        return y;
    }
}
