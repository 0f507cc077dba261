using System.Globalization;
using System.Text.RegularExpressions;

namespace Brambleway.Benchmarks.Results;

/// <summary>
/// Puts together the rows of one measurement made in several processes: the median row with the spread
/// of the runs. A row is met when every run met its goal, within noise when only the median did.
/// </summary>
public static partial class RowRuns
{
    /// <summary>
    /// <paramref name="median"/> holds the rows made from the median figures, <paramref name="runs"/>
    /// the rows of each run; rows are matched by area and measured text, in order.
    /// </summary>
    public static IReadOnlyList<ResultRow> Merge(IReadOnlyList<ResultRow> median, IReadOnlyList<IReadOnlyList<ResultRow>> runs) =>
        Matched(median, runs).Select(static m => Spread(m.Row, m.Runs)).ToList();

    /// <summary>The run whose leading figure is the median of the runs', with the spread of all of them.</summary>
    public static ResultRow MedianRun(IReadOnlyList<ResultRow> runs)
    {
        List<ResultRow> ordered = runs.OrderBy(r => LeadingFigure(r.Value)?.Size ?? 0).ToList();
        return Spread(ordered[(ordered.Count - 1) / 2], runs);
    }

    /// <summary>Merges the runs of a measurement that gives several rows, matched as in <see cref="Merge"/>.</summary>
    public static IReadOnlyList<ResultRow> MedianRuns(IReadOnlyList<IReadOnlyList<ResultRow>> runs) =>
        runs.Count == 0 ? [] : Matched(runs[0], runs).Select(static m => MedianRun(m.Runs)).ToList();

    // Each row with its counterpart in every run that has one: the same area and measured text, the
    // same occurrence among rows named alike.
    private static IEnumerable<(ResultRow Row, List<ResultRow> Runs)> Matched(IReadOnlyList<ResultRow> rows, IReadOnlyList<IReadOnlyList<ResultRow>> runs)
    {
        var seen = new Dictionary<(string, string), int>();
        foreach (ResultRow row in rows)
        {
            (string, string) name = (row.Area, row.Measured);
            int occurrence = seen[name] = seen.GetValueOrDefault(name) + 1;
            yield return (row, runs
                .Select(run => run.Where(r => (r.Area, r.Measured) == name).Skip(occurrence - 1).FirstOrDefault())
                .OfType<ResultRow>().ToList());
        }
    }

    private static ResultRow Spread(ResultRow row, IReadOnlyList<ResultRow> runs)
    {
        if (runs.Count < 2)
            return row;
        List<(double Size, string Text)> figures = runs.Select(r => LeadingFigure(r.Value)).OfType<(double, string)>().ToList();
        List<double> ratios = runs.Select(r => r.Ratio).OfType<double>().ToList();
        bool everyRunMet = runs.All(static r => r.Met == true);
        return row with
        {
            ValueRuns = figures.Count == runs.Count ? (figures.MinBy(f => f.Size).Text, figures.MaxBy(f => f.Size).Text) : null,
            RatioRuns = ratios.Count == runs.Count ? (ratios.Min(), ratios.Max()) : null,
            Met = row.Met is null ? null : row.Met == true && everyRunMet,
            WithinNoise = row.Met == true && !everyRunMet,
        };
    }

    // The figure a value starts with, as written by Figures ("4.93 ms, 0 B" starts with 4.93 ms), and its size in the unit's base.
    private static (double Size, string Text)? LeadingFigure(string value)
    {
        Match match = Leading().Match(value);
        if (!match.Success)
            return null;
        double number = double.Parse(match.Groups["number"].Value, CultureInfo.InvariantCulture);
        double scale = match.Groups["unit"].Value switch
        {
            "ns" => 1,
            "µs" => 1e3,
            "ms" => 1e6,
            "s" => 1e9,
            "KiB" => 1024,
            "MiB" => 1024 * 1024,
            "GiB" => 1024.0 * 1024 * 1024,
            _ => 1,
        };
        return (number * scale, match.Value);
    }

    [GeneratedRegex(@"^(?<number>-?[0-9]+(\.[0-9]+)?(E[-+]?[0-9]+)?)( ?(?<unit>ns|µs|ms|s|B|KiB|MiB|GiB|×|frames)(?=$|[ ,;(/]))?")]
    private static partial Regex Leading();
}
