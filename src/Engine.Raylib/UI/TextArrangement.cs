using Brambleway.Engine.UI;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// Places the glyphs of a shaped text's lines in its rectangle. Each line is put in visual order by the
/// levels of its runs (the reordering rule L2; spaces at its end sit at the paragraph level, L1), and is
/// aligned by its paragraph's direction: in a right to left paragraph "left" means the start, the right
/// edge. Lines are <see cref="LineSpacing"/> font sizes apart and the block sits in the rectangle by the
/// alignment's row.
/// </summary>
internal static class TextArrangement
{
    /// <summary>Line height as a multiple of the font's pixel size.</summary>
    public const float LineSpacing = 1.2f;

    public static void Arrange(ShapedText shaped, IReadOnlyList<TextLine> lines, FontFace? metrics, float pixelSize, float width, float height,
        TextAnchor alignment, List<PlacedGlyph> placed)
    {
        ArgumentNullException.ThrowIfNull(shaped);
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(placed);
        placed.Clear();
        float lineHeight = pixelSize * LineSpacing;
        float blockHeight = lines.Count * lineHeight;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float y = row switch
        {
            0 => 0f,
            1 => (height - blockHeight) / 2f,
            _ => height - blockHeight,
        };
        float ascender = metrics?.Ascender ?? 0.8f;
        float descender = metrics?.Descender ?? 0.2f;
        float baseline = (lineHeight - (ascender + descender) * pixelSize) / 2f + ascender * pixelSize;
        var pieces = new List<(int Start, int End, byte Level, ShapedRun Run)>();
        foreach (TextLine line in lines)
        {
            byte paragraphLevel = shaped.ParagraphLevelAt(line.Start);
            int lineColumn = paragraphLevel == 1 && column != 1 ? 2 - column : column;
            float x = lineColumn switch
            {
                0 => 0f,
                1 => (width - line.Width * pixelSize) / 2f,
                _ => width - line.Width * pixelSize,
            };
            Pieces(shaped, line, paragraphLevel, pieces);
            foreach ((int start, int end, _, ShapedRun run) in pieces)
            {
                ReadOnlySpan<ShapedGlyph> glyphs = shaped.Glyphs.Slice(run.GlyphStart, run.GlyphCount);
                foreach (ShapedGlyph glyph in glyphs)
                {
                    if (glyph.Cluster < start || glyph.Cluster >= end)
                        continue;
                    float advance = glyph.Advance * pixelSize;
                    placed.Add(new PlacedGlyph(run.Face, glyph.Glyph, glyph.Cluster, x + glyph.OffsetX * pixelSize, y + baseline + glyph.OffsetY * pixelSize, advance));
                    x += advance;
                }
            }
            y += lineHeight;
        }
    }

    /// <summary>The line cut into pieces of one run and level, in visual order.</summary>
    private static void Pieces(ShapedText shaped, TextLine line, byte paragraphLevel, List<(int, int, byte, ShapedRun)> pieces)
    {
        pieces.Clear();
        int end = line.Start + line.Length;
        int trailing = end;
        while (trailing > line.Start && LineBreakRules.IsSpace(shaped.Text[trailing - 1]))
            trailing--;
        foreach (ShapedRun run in shaped.Runs)
        {
            AddPiece(pieces, run, Math.Max(line.Start, run.Start), Math.Min(trailing, run.End), run.Level);
            AddPiece(pieces, run, Math.Max(trailing, run.Start), Math.Min(end, run.End), paragraphLevel);
        }
        byte highest = 0, lowestOdd = byte.MaxValue;
        foreach ((_, _, byte level, _) in pieces)
        {
            highest = Math.Max(highest, level);
            if ((level & 1) == 1)
                lowestOdd = Math.Min(lowestOdd, level);
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            int i = 0;
            while (i < pieces.Count)
            {
                if (pieces[i].Item3 < level)
                {
                    i++;
                    continue;
                }
                int j = i;
                while (j < pieces.Count && pieces[j].Item3 >= level)
                    j++;
                pieces.Reverse(i, j - i);
                i = j;
            }
        }
    }

    private static void AddPiece(List<(int, int, byte, ShapedRun)> pieces, ShapedRun run, int start, int end, byte level)
    {
        if (start < end)
            pieces.Add((start, end, level, run));
    }
}
