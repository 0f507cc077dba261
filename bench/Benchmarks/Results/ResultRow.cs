namespace Brambleway.Benchmarks.Results;

/// <summary>
/// One line of the results page: a figure and the baseline measured in the same run. <see cref="Ratio"/>
/// is always the measured figure divided by the baseline's, so lower is better.
/// </summary>
/// <param name="Area">the kit or host part measured</param>
/// <param name="Measured">what was measured</param>
/// <param name="Value">the measured figure as shown, with its unit</param>
/// <param name="Baseline">what the baseline is and its figure</param>
/// <param name="Ratio">measured ÷ baseline; null when the row has no baseline figure</param>
/// <param name="Target">the goal the figure is held against; empty when it is only reported</param>
/// <param name="Met">whether the goal was reached; null when there is none or the figure is missing</param>
public sealed record ResultRow(string Area, string Measured, string Value, string Baseline, double? Ratio, string Target, bool? Met)
{
    /// <summary>The smallest and largest leading figure of <see cref="Value"/> over the separate runs, as shown.</summary>
    public (string Low, string High)? ValueRuns { get; init; }

    /// <summary>The smallest and largest <see cref="Ratio"/> over the separate runs.</summary>
    public (double Low, double High)? RatioRuns { get; init; }

    /// <summary>The median of the runs met the goal but not every run did; <see cref="Met"/> is then false.</summary>
    public bool WithinNoise { get; init; }

    /// <summary>A row whose measurement could not run here, with the reason.</summary>
    public static ResultRow NotMeasured(string area, string measured, string target, string reason) =>
        new(area, measured, "not measured: " + reason, string.Empty, null, target, null);
}
