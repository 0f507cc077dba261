/*
 * Sorts the values and takes the middle, so a single slow run hardly moves a reported time.
 */
namespace Brambleway.Benchmarks.Launcher;

internal static class Medians
{
    public static double Of(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        if (sorted.Length == 0)
            throw new ArgumentException("no values", nameof(values));
        int middle = sorted.Length / 2;
        // An even count averages the two middle values: 1, 2, 4, 9 gives (2 + 4) / 2 = 3.
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
