/*
 * Checks text shaping and glyph placement with real font files, from a string to glyph positions
 * in pixels. Tests call Shape, which runs the shaper over the default font chain, and then mostly
 * Arrange, which breaks the result into lines and places the glyphs. Both lean on m_Fonts, whose
 * Missing set gathers characters without a glyph across the calls of one test. Glyphs are tied
 * back to the text by Cluster, the index of their character in the string, so expectations are
 * written as string indices. Two further tests feed FontFace and ChainFor a font collection.
 */
using System.Text;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Raylib.UI;
using Brambleway.Engine.UI;
using HarfBuzzSharp;

namespace Brambleway.Engine.Raylib.Tests.UI;

/// <summary>Shaping, direction and fallback with the fonts shipped beside the program; no window needed.</summary>
public sealed class TextShapingTests : HostTest
{
    /// <summary>
    /// Pixels per em: Arrange divides widths by it to get ems, and Box scales font units by it.
    /// </summary>
    private const float PixelSize = 40f;

    /// <summary>
    /// xunit makes a new instance for each test case, so Missing starts empty and the exact counts
    /// below hold whatever ran before.
    /// </summary>
    private readonly FontCache m_Fonts = new();

    [Fact]
    public void An_arabic_word_is_joined_and_its_first_letter_drawn_rightmost()
    {
        const string word = "موافق";
        FontChain chain = m_Fonts.ChainFor(null);

        ShapedText shaped = Shape(word);

        ShapedRun run = Assert.Single(shaped.Runs);
        Assert.Equal("NotoSansArabic-Regular.ttf", run.Face!.Name);
        // Sorting by cluster puts the glyphs back in reading order, so they line up with the
        // letters shaped one at a time below.
        uint[] joined = shaped.Glyphs.ToArray().OrderBy(static g => g.Cluster).Select(static g => g.Glyph).ToArray();
        // A letter shaped alone takes its isolated form. If joining did not happen, the two arrays
        // would be equal, and the NotEqual below would fail.
        uint[] isolated = word.Select(c => Assert.Single(m_Fonts.Shaper.Shape(c.ToString(), chain, m_Fonts.Missing).Glyphs.ToArray()).Glyph).ToArray();
        Assert.Equal(word.Length, joined.Length);
        Assert.NotEqual(isolated, joined);
        List<PlacedGlyph> placed = Arrange(shaped, 1000f);
        // Cluster 0 is the first letter read. In a right-to-left word it must have the largest X.
        Assert.Equal(placed.Max(static g => g.X), placed.Single(static g => g.Cluster == 0).X);
        Assert.Equal(0, m_Fonts.Missing.Count);
    }

    [Fact]
    public void Lam_and_alef_become_one_ligature()
    {
        ShapedText shaped = Shape("للتحديث لا");

        Assert.Equal(0, m_Fonts.Missing.Count);
        // Lam is at index 8 and alef at 9. The ligature takes the cluster of its first letter, so
        // one glyph carries 8 and none carries 9.
        ShapedGlyph lamAlef = Assert.Single(shaped.Glyphs.ToArray(), static g => g.Cluster == 8);
        Assert.DoesNotContain(shaped.Glyphs.ToArray(), static g => g.Cluster == 9);
        Assert.True(lamAlef.Advance > 0f);
    }

    /// <summary>
    /// The first letter with a direction sets that of the paragraph; digits and signs do not. "50%"
    /// before Arabic therefore still gives a right-to-left line, with the number at the right. In
    /// the last case the paragraph runs left to right, yet the number after the Arabic word is
    /// drawn to its left.
    /// </summary>
    [Theory]
    // text, its characters from left to right as drawn (Arabic letters reversed)
    [InlineData("abc", "abc")]
    [InlineData("ابت", "تبا")]
    [InlineData("ابت 3/10", "3/10 تبا")]
    [InlineData("ابت OK ثج", "جث OK تبا")]
    [InlineData("50% ابت", "تبا 50%")]
    [InlineData("abc 123 ابت", "abc 123 تبا")]
    [InlineData("abc ابت 123", "abc 123 تبا")]
    public void Right_to_left_paragraphs_keep_numbers_and_latin_words_in_their_own_order(string text, string drawn)
    {
        // 2000 pixels are 50 ems, wide enough to keep these short texts on one line. A wrap would
        // mix the X positions of several lines.
        List<PlacedGlyph> placed = Arrange(Shape(text), 2000f);

        var visual = new StringBuilder();
        // Reading the glyphs by rising X and looking up the character of each gives the string as
        // the eye sees it from left to right.
        foreach (PlacedGlyph glyph in placed.OrderBy(static g => g.X))
            visual.Append(text[glyph.Cluster]);
        Assert.Equal(drawn, visual.ToString());
    }

    [Fact]
    public void A_number_inside_an_arabic_sentence_reads_left_to_right_left_of_the_words_before_it()
    {
        const string text = "اضغط 3/10 موافق";
        List<PlacedGlyph> placed = Arrange(Shape(text), 2000f);

        // The text has its first word at 0 to 3, "3/10" at 5 to 8 and its last word from 10 on. X
        // must rise over 5 to 8, so number[0] is the left end and number[^1] the right.
        float[] number = Enumerable.Range(5, 4).Select(i => placed.Single(g => g.Cluster == i).X).ToArray();
        Assert.Equal(number.Order(), number);
        Assert.True(placed.Single(static g => g.Cluster == 0).X > number[^1], "the first word lies right of the number");
        Assert.True(placed.Where(static g => g.Cluster >= 10).All(g => g.X < number[0]), "the last word lies left of the number");
    }

    [Fact]
    public void A_right_to_left_paragraph_aligned_left_starts_at_the_right_edge()
    {
        const float width = 1000f;
        ShapedText shaped = Shape("موافق\nOK");

        List<PlacedGlyph> placed = Arrange(shaped, width, TextAnchor.UpperLeft);

        // The Arabic line has clusters 0 to 4, the line break is 5 and "OK" follows at 6 and 7. A
        // glyph's right edge is X plus its advance, which must reach the full width although the
        // alignment is UpperLeft.
        float arabicRight = placed.Where(static g => g.Cluster < 5).Max(static g => g.X + g.Advance);
        Assert.Equal(width, arabicRight, 2);
        Assert.Equal(0f, placed.Where(static g => g.Cluster > 5).Min(static g => g.X), 2);
    }

    [Theory]
    [InlineData("ที่", 0, 1)]
    [InlineData("ที่", 0, 2)]
    [InlineData("ดาวน์โหลด", 3, 4)]
    public void A_thai_mark_sits_over_its_base_letter(string text, int baseIndex, int markIndex)
    {
        ShapedText shaped = Shape(text);
        List<PlacedGlyph> placed = Arrange(shaped, 1000f);

        // A single run means base and mark were shaped together by one face; the shaper can place
        // a mark only against a base in the same run.
        Assert.Equal("NotoSansThai-Regular.ttf", Assert.Single(shaped.Runs).Face!.Name);
        (float Left, float Top, float Right, float Bottom) letter = Box(placed, baseIndex);
        (float Left, float Top, float Right, float Bottom) mark = Box(placed, markIndex);
        // Two spans overlap when each starts before the other ends. The next check has y pointing
        // down, so a smaller Top is higher.
        Assert.True(mark.Left < letter.Right && letter.Left < mark.Right, $"mark {mark} beside letter {letter}, not over it");
        Assert.True(mark.Top < letter.Top, $"mark {mark} not above letter {letter}");
    }

    [Fact]
    public void Every_text_of_the_launchers_language_table_has_all_its_glyphs()
    {
        // The shaped results are dropped on purpose: a character without a glyph leaves its trace
        // in Missing and in the log, which are checked after the loop.
        foreach (string text in LauncherTexts.All)
            Shape(text);

        Assert.Equal(0, m_Fonts.Missing.Count);
        Assert.Empty(Captured.Messages(LogType.Warning));
    }

    [Fact]
    public void A_character_no_font_has_is_counted_and_logged_once_per_font_and_drawn_as_a_box()
    {
        // The character outside the basic plane takes two UTF-16 units, so the indices are a = 0,
        // first bird = 1, b = 3, second bird = 4. That is why boxes are expected at 1 and 4.
        const string text = "a\U0001F9A9b\U0001F9A9";

        ShapedText first = Shape(text);
        // With two in each text the character is met four times, yet it must count once and log
        // one line.
        Shape(text);

        Assert.Equal(1, m_Fonts.Missing.Count);
        string warning = Assert.Single(Captured.Messages(LogType.Warning));
        Assert.Contains("U+1F9A9", warning);
        Assert.Contains("WenQuanYiMicroHei.ttf", warning);
        List<PlacedGlyph> placed = Arrange(first, 1000f);
        PlacedGlyph[] boxes = placed.Where(static g => g.IsMissing).ToArray();
        Assert.Equal([1, 4], boxes.Select(static g => g.Cluster));
        Assert.All(boxes, static b => Assert.True(b.Advance > 0f));
    }

    [Fact]
    public void Control_and_format_characters_are_neither_boxes_nor_missing()
    {
        const string text = "a\tb\r\u200Bc\u200Dd";

        List<PlacedGlyph> placed = Arrange(Shape(text), 1000f);

        Assert.DoesNotContain(placed, static g => g.IsMissing);
        // Zero-advance glyphs are filtered out, so tab, carriage return and the zero-width
        // characters may have glyphs as long as they take no room.
        Assert.Equal("abcd", string.Concat(placed.Where(static g => g.Advance > 0f).Select(g => text[g.Cluster])));
        Assert.Equal(0, m_Fonts.Missing.Count);
    }

    [Fact]
    public void A_lone_surrogate_is_laid_out_and_wrapped_as_a_replacement_character()
    {
        const string text = "ab\uD800cd\uDC00 ef";

        // 60 pixels are 1.5 ems, too narrow for the text, so the line breaker must also cope with
        // the unpaired surrogates.
        List<PlacedGlyph> placed = Arrange(Shape(text), 60f);

        // Each half surrogate must give one glyph, making 8 from 9 characters. The space is not
        // expected among them, as the line wraps there.
        Assert.Equal(text.Replace(" ", "").Length, placed.Count);
    }

    [Fact]
    public void A_font_collection_is_refused_with_a_clear_error()
    {
        // Just the four-byte tag of a collection is set and the rest stays zero, so the tag has to
        // be enough for the refusal.
        byte[] collection = new byte[64];
        "ttcf"u8.CopyTo(collection);

        var error = Assert.Throws<InvalidDataException>(() => FontFace.Load("wqy-microhei.ttc", collection));

        Assert.Contains("font collection (.ttc)", error.Message);
        Assert.Contains("wqy-microhei.ttc", error.Message);
    }

    [Fact]
    public void A_text_whose_font_is_a_collection_is_drawn_from_the_rest_of_its_chain_after_one_error()
    {
        byte[] collection = new byte[64];
        "ttcf"u8.CopyTo(collection);
        var font = new Assets.Font("wqy-microhei.ttc", collection);

        FontChain chain = m_Fonts.ChainFor(font);
        // The second request for the same font must not log again, which Assert.Single below
        // checks.
        m_Fonts.ChainFor(font);

        Assert.Equal(["WenQuanYiMicroHei.ttf", "NotoSansArabic-Regular.ttf", "NotoSansThai-Regular.ttf"], chain.Faces.Select(static f => f.Name));
        string error = Assert.Single(Captured.Messages(LogType.Error));
        Assert.Contains("\"wqy-microhei.ttc\"", error);
        Assert.Contains("font collection (.ttc)", error);
    }

    public override void Dispose()
    {
        m_Fonts.Dispose();
        base.Dispose();
    }

    private ShapedText Shape(string text) => m_Fonts.Shaper.Shape(text, m_Fonts.ChainFor(null), m_Fonts.Missing);

    private List<PlacedGlyph> Arrange(ShapedText shaped, float width, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var lines = new List<TextLine>();
        // Break measures in ems and Arrange in pixels: a width of 1000 becomes 1000 / 40 = 25 here
        // and stays 1000 there. Passing the same unit to both would wrap at the wrong place.
        TextLayout.Break(shaped.Text, shaped.Advances, shaped.ClusterStarts, width / PixelSize, true, lines);
        var placed = new List<PlacedGlyph>();
        TextArrangement.Arrange(shaped, lines, m_Fonts.ChainFor(null).Primary, PixelSize, width, 500f, alignment, placed);
        return placed;
    }

    /// <summary>The ink box of the glyph of text index <paramref name="cluster"/>, in pixels, y down.</summary>
    private static (float Left, float Top, float Right, float Bottom) Box(List<PlacedGlyph> placed, int cluster)
    {
        PlacedGlyph glyph = placed.Single(g => g.Cluster == cluster);
        // Extents come in font units with y up. With 1000 units per em the scale is 0.04, so a
        // YBearing of 700 puts the top 28 pixels above the glyph's Y. Height is negative in
        // HarfBuzz, so subtracting it moves the bottom down.
        Assert.True(glyph.Face!.Font.TryGetGlyphExtents(glyph.Glyph, out GlyphExtents extents));
        float scale = PixelSize / glyph.Face.UnitsPerEm;
        float left = glyph.X + extents.XBearing * scale, top = glyph.Y - extents.YBearing * scale;
        return (left, top, left + extents.Width * scale, top - extents.Height * scale);
    }
}
