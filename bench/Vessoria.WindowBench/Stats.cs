/*
 * Gives the benchmarks their median and their culture-independent number format.
 */
using System.Globalization;

namespace Vessoria.WindowBench;

static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        // An even count averages the middle two: 1, 2, 4, 9 gives 3.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public static string Ms(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
