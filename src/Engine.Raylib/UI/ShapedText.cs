namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// A text shaped once, in ems, kept until the text or its font changes: its runs in logical order, their
/// glyphs, and for each character the advance of the cluster that starts there (0 inside a cluster) and
/// whether a line may break before it (cluster boundaries only). Paragraphs are separated by "\n".
/// </summary>
internal sealed class ShapedText(string text, ShapedRun[] runs, ShapedGlyph[] glyphs, float[] advances, bool[] clusterStarts, (int Start, int End, byte Level)[] paragraphs)
{
    public string Text { get; } = text;

    public IReadOnlyList<ShapedRun> Runs { get; } = runs;

    public ReadOnlySpan<ShapedGlyph> Glyphs => glyphs;

    public ReadOnlySpan<float> Advances => advances;

    public ReadOnlySpan<bool> ClusterStarts => clusterStarts;

    public IReadOnlyList<(int Start, int End, byte Level)> Paragraphs { get; } = paragraphs;

    /// <summary>The embedding level of the paragraph holding text index <paramref name="index"/>: 0 left to right, 1 right to left.</summary>
    public byte ParagraphLevelAt(int index)
    {
        foreach ((int start, int end, byte level) in Paragraphs)
        {
            if (index >= start && index <= end)
                return level;
        }
        return 0;
    }
}
