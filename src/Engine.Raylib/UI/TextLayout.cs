namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// Breaks a shaped text into lines: at every "\n", and with wrapping on wherever the next cluster would
/// pass the width, at the last place <see cref="LineBreakRules"/> allows; a word longer than the line is
/// cut before the first cluster that does not fit (never inside a cluster, never before closing or after
/// opening punctuation where another place is left). Spaces at a wrapped line's edges are dropped.
/// Widths are in the units of the advances.
/// </summary>
internal static class TextLayout
{
    /// <summary>Slack for widths that fit exactly but for rounding.</summary>
    private const float Slack = 1e-3f;

    public static void Break(string text, ReadOnlySpan<float> advances, ReadOnlySpan<bool> clusterStarts, float maxWidth, bool wrap, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            BreakParagraph(text, advances, clusterStarts, paragraphStart, i, wrap ? maxWidth + Slack : float.PositiveInfinity, lines);
            paragraphStart = i + 1;
        }
    }

    private static void BreakParagraph(string text, ReadOnlySpan<float> advances, ReadOnlySpan<bool> clusterStarts, int start, int end, float maxWidth, List<TextLine> lines)
    {
        int lineStart = start;
        int lastBreak = -1;
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            if (!clusterStarts[i])
                continue;
            if (i > lineStart && LineBreakRules.MayBreakBefore(text, i))
                lastBreak = i;
            float w = ClusterWidth(advances, clusterStarts, i, end);
            while (i > lineStart && !LineBreakRules.IsSpace(text[i]) && width + w > maxWidth)
            {
                int cut = lastBreak > lineStart ? lastBreak : EmergencyCut(text, clusterStarts, lineStart, i);
                lines.Add(Trimmed(text, advances, lineStart, cut));
                lineStart = cut;
                while (lineStart < i && LineBreakRules.IsSpace(text[lineStart]))
                    lineStart++;
                lastBreak = -1;
                for (int j = lineStart + 1; j <= i; j++)
                {
                    if (clusterStarts[j] && LineBreakRules.MayBreakBefore(text, j))
                        lastBreak = j;
                }
                width = Measure(advances, lineStart, i);
            }
            width += w;
        }
        lines.Add(lineStart == start ? new TextLine(start, end - start, Measure(advances, start, end)) : Trimmed(text, advances, lineStart, end));
    }

    /// <summary>Where to cut a line with no break left: before the cluster that does not fit, or before the closest one that keeps punctuation in place.</summary>
    private static int EmergencyCut(string text, ReadOnlySpan<bool> clusterStarts, int lineStart, int overflow)
    {
        for (int c = overflow; c > lineStart; c--)
        {
            if (clusterStarts[c] && LineBreakRules.MayCutBefore(text, c))
                return c;
        }
        return overflow;
    }

    private static float ClusterWidth(ReadOnlySpan<float> advances, ReadOnlySpan<bool> clusterStarts, int index, int end)
    {
        float width = advances[index];
        for (int j = index + 1; j < end && !clusterStarts[j]; j++)
            width += advances[j];
        return width;
    }

    private static TextLine Trimmed(string text, ReadOnlySpan<float> advances, int start, int end)
    {
        while (end > start && LineBreakRules.IsSpace(text[end - 1]))
            end--;
        return new TextLine(start, end - start, Measure(advances, start, end));
    }

    private static float Measure(ReadOnlySpan<float> advances, int start, int end)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
            width += advances[i];
        return width;
    }
}
