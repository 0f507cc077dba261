/*
 * Renders result rows as a Markdown table and splices it into a page file. Write has Table build
 * the whole block first, then finds the two markers, replaces what lies between them and swaps the
 * new page in. Table adds the run's date, load and machine facts above the rows, and the small
 * text helpers decide how each cell reads. No state is kept between calls; the markers in the file
 * are what let the next run find its place.
 */
using System.Text;

namespace Brambleway.Benchmarks.Results;

/// <summary>
/// Writes the results table into the page between its two marker lines; what the page says around them
/// (notes on missed targets, profiles) is kept as it is.
/// </summary>
public static class ResultsPage
{
    public const string StartMarker = "<!-- results: written by bench/run -->";
    public const string EndMarker = "<!-- end of results -->";

    public static void Write(string path, IReadOnlyList<ResultRow> rows, string loadBefore, string loadAfter, TimeSpan duration)
    {
        string table = Table(rows, loadBefore, loadAfter, duration);
        // A missing page starts as a heading with both markers, so the search below succeeds on a
        // first run too.
        string page = File.Exists(path) ? File.ReadAllText(path) : "# Benchmark results\n\n" + StartMarker + "\n" + EndMarker + "\n";
        int start = page.IndexOf(StartMarker, StringComparison.Ordinal);
        int end = page.IndexOf(EndMarker, StringComparison.Ordinal);
        // A missing end marker gives -1, which is below any valid start, so this one test covers
        // either marker missing as well as the two in the wrong order.
        if (start < 0 || end < start)
            throw new InvalidDataException(path + " lacks the marker lines \"" + StartMarker + "\" and \"" + EndMarker + "\"");
        // The first slice ends just after the start marker and the last begins at the end marker,
        // so both survive for the next run while the old table between them is dropped.
        string written = page[..(start + StartMarker.Length)] + "\n" + table + page[end..];
        string temporary = path + ".tmp";
        // The page is written in full beside the target and then moved over it, so a failed write
        // leaves the previous page intact.
        File.WriteAllText(temporary, written);
        File.Move(temporary, path, overwrite: true);
    }

    internal static string Table(IReadOnlyList<ResultRow> rows, string loadBefore, string loadAfter, TimeSpan duration)
    {
        var text = new StringBuilder();
        text.Append("Run on ").Append(MachineFacts.Today()).Append(", ").Append(Math.Round(duration.TotalMinutes)).Append(" minutes; load average ")
            .Append(loadBefore).Append(" before, ").Append(loadAfter).Append(" after.\n\n");
        foreach (string fact in MachineFacts.Describe())
            text.Append("- ").Append(fact).Append('\n');
        text.Append("\nEach row is the median of ").Append(PageJobAttribute.Launches)
            .Append(" processes, the lowest and highest of them in brackets. Met: yes when every process met the target, ")
            .Append("within noise when the median did but not every process, else no. Thread counts are threads that work: ")
            .Append("the workers, and the main thread where it takes part.\n");
        text.Append("\n| Area | Measured | Figure | Baseline, same run | Ratio | Target | Met |\n|---|---|---|---|---|---|---|\n");
        foreach (ResultRow row in rows)
        {
            text.Append("| ").Append(Cell(row.Area)).Append(" | ").Append(Cell(row.Measured)).Append(" | ").Append(Cell(FigureText(row)))
                .Append(" | ").Append(Cell(row.Baseline)).Append(" | ").Append(RatioText(row))
                .Append(" | ").Append(row.Target.Length == 0 ? "reported" : Cell(row.Target))
                .Append(" | ").Append(MetText(row)).Append(" |\n");
        }
        return text.ToString();
    }

    /// <summary>
    /// The spread is compared as shown text, so runs that all read 4.93 ms get no brackets.
    /// </summary>
    private static string FigureText(ResultRow row) =>
        row.ValueRuns is { } runs && runs.Low != runs.High ? row.Value + " (" + runs.Low + " – " + runs.High + ")" : row.Value;

    private static string RatioText(ResultRow row)
    {
        if (row.Ratio is not { } ratio)
            return "—";
        // Compared after formatting, so ratios that differ only beyond the shown digits print as
        // one figure.
        return row.RatioRuns is { } runs && Figures.Ratio(runs.Low) != Figures.Ratio(runs.High)
            ? Figures.Ratio(ratio) + " (" + Figures.Number(runs.Low) + "–" + Figures.Ratio(runs.High) + ")"
            : Figures.Ratio(ratio);
    }

    /// <summary>
    /// The order matters: a row within noise also has Met false, so testing Met first would print
    /// it as a plain no.
    /// </summary>
    private static string MetText(ResultRow row) => row switch
    {
        { WithinNoise: true } => "within noise",
        { Met: true } => "yes",
        { Met: false } => "**no**",
        _ => "—",
    };

    /// <summary>
    /// A bare pipe or line break would end the cell or the row early, so a|b is written as a\|b.
    /// </summary>
    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal).Replace('\n', ' ');
}
