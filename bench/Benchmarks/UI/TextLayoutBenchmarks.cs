/*
 * Times text layout with and without the shaping step before it. Setup picks the text, builds the
 * font chain and shapes once into m_Shaped; both benchmarks then go through Layout, so their
 * difference is the cost of shaping. Results reports the full path as a plain figure and holds the
 * layout-only path to a time limit.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine.Raylib.UI;
using Brambleway.Engine.UI;

namespace Brambleway.Benchmarks.UI;

/// <summary>
/// The launcher's longest text in the popup's box (800 units wide at 40): shaped and laid out from
/// nothing, as when the text changes, against laid out again from its kept shaped runs, as when only
/// its box or size changes.
/// </summary>
[PageJob]
public class TextLayoutBenchmarks : IReportedBenchmark
{
    private const float PixelSize = 40f;
    private const float Width = 800f;
    private const float Height = 340f;
    /// <summary>
    /// In nanoseconds, as the medians are: 0.2e6 is 0.2 ms.
    /// </summary>
    private const double TargetNanoseconds = 0.2e6;

    private readonly List<TextLine> m_Lines = new();
    private readonly List<PlacedGlyph> m_Placed = new();
    private FontCache m_Fonts = null!;
    private FontChain m_Chain = null!;
    private string m_Text = string.Empty;
    private ShapedText m_Shaped = null!;

    [GlobalSetup]
    public void Setup()
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(LauncherScene.LanguageTable)!;
        // Takes the longest string over every language in the table, by count of UTF-16 chars
        // rather than by drawn width.
        m_Text = table.Values.SelectMany(static texts => texts.Values).MaxBy(static text => text.Length)!;
        m_Fonts = new FontCache();
        m_Chain = m_Fonts.ChainFor(null);
        m_Shaped = m_Fonts.Shaper.Shape(m_Text, m_Chain, m_Fonts.Missing);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Fonts.Dispose();

    [Benchmark(Baseline = true)]
    public int ShapeAndLayout() => Layout(m_Fonts.Shaper.Shape(m_Text, m_Chain, m_Fonts.Missing));

    [Benchmark]
    public int LayoutOfKeptRuns() => Layout(m_Shaped);

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        // Without the shaping figure there is no baseline for the second row, so neither row is
        // given.
        if (figures.Median(nameof(ShapeAndLayout)) is not { } shaping)
            yield break;
        yield return new ResultRow("UI text", "Shaping plus layout of the launcher's longest text", Figures.Time(shaping), string.Empty, null, string.Empty, null);
        if (figures.Median(nameof(LayoutOfKeptRuns)) is not { } layout)
            yield break;
        // A layout of 0.15 ms against 1.5 ms for both steps gives a ratio of 0.1 and meets the
        // limit; the limit applies to the time, not the ratio.
        yield return new ResultRow("UI text", "Layout of the launcher's longest text from its kept shaped runs", Figures.Time(layout),
            "shaping plus layout: " + Figures.Time(shaping), layout / shaping, "≤ " + Figures.Time(TargetNanoseconds), layout <= TargetNanoseconds);
    }

    private int Layout(ShapedText shaped)
    {
        // Shaping is given no pixel size, so lines are broken against the box width divided by it,
        // here 800 / 40 = 20. This is what lets the same shaped runs serve another size; the size
        // itself enters only in Arrange.
        TextLayout.Break(shaped.Text, shaped.Advances, shaped.ClusterStarts, Width / PixelSize, true, m_Lines);
        TextArrangement.Arrange(shaped, m_Lines, m_Chain.Primary, PixelSize, Width, Height, TextAnchor.MiddleCenter, m_Placed);
        // Returning the count gives the benchmark a result to consume, so the work cannot be
        // optimised away.
        return m_Placed.Count;
    }
}
