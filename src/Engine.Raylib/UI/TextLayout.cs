namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// Breaks a text into lines: at every "\n", and with wrapping on wherever the next character would
/// pass the width, preferably after a space or next to a CJK character (those scripts break between
/// any two characters), otherwise inside the word. Spaces at a wrapped line's edges are dropped.
/// </summary>
internal static class TextLayout
{
    public static void Break(ReadOnlySpan<int> text, float maxWidth, bool wrap, Func<int, float> advance, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(advance);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            BreakParagraph(text, paragraphStart, i, wrap ? maxWidth : float.PositiveInfinity, advance, lines);
            paragraphStart = i + 1;
        }
    }

    /// <summary>Scripts written without spaces, in which a line may break between any two characters.</summary>
    public static bool BreaksAnywhere(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    private static void BreakParagraph(ReadOnlySpan<int> text, int start, int end, float maxWidth, Func<int, float> advance, List<TextLine> lines)
    {
        int lineStart = start;
        int lastBreak = -1;
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            float w = advance(text[i]);
            if (text[i] != ' ' && width + w > maxWidth && i > lineStart)
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                lines.Add(Trimmed(text, lineStart, cut, advance));
                lineStart = cut;
                while (lineStart < i && text[lineStart] == ' ')
                    lineStart++;
                lastBreak = -1;
                for (int j = lineStart; j < i; j++)
                {
                    if (BreaksAfter(text, j, end))
                        lastBreak = j + 1;
                }
                width = Measure(text, lineStart, i, advance);
            }
            width += w;
            if (BreaksAfter(text, i, end))
                lastBreak = i + 1;
        }
        lines.Add(lineStart == start ? new TextLine(start, end - start, Measure(text, start, end, advance)) : Trimmed(text, lineStart, end, advance));
    }

    /// <summary>Whether a line may end right after <paramref name="index"/>.</summary>
    private static bool BreaksAfter(ReadOnlySpan<int> text, int index, int end) =>
        text[index] == ' ' || BreaksAnywhere(text[index]) || (index + 1 < end && BreaksAnywhere(text[index + 1]));

    private static TextLine Trimmed(ReadOnlySpan<int> text, int start, int end, Func<int, float> advance)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        return new TextLine(start, end - start, Measure(text, start, end, advance));
    }

    private static float Measure(ReadOnlySpan<int> text, int start, int end, Func<int, float> advance)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
            width += advance(text[i]);
        return width;
    }
}
