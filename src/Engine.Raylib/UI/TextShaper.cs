using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// Shapes texts with HarfBuzz: each paragraph gets its embedding levels (<see cref="Bidi"/>), is cut into
/// runs of one level, script and face, and each run is shaped in its direction, so Arabic letters join
/// and take their ligatures and Thai marks sit on their letters. A cluster takes the first face of the
/// chain that has all its glyphs; spaces, digits and punctuation stay with the face before them when it
/// has them. Characters no face has are reported and shaped as boxes. Main thread only.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    /// <summary>Advance of a box drawn for a missing glyph, in ems.</summary>
    public const float BoxAdvance = 0.5f;

    private readonly Buffer m_Buffer = new();
    private readonly List<ShapedRun> m_Runs = new();
    private readonly List<ShapedGlyph> m_Glyphs = new();

    public ShapedText Shape(string text, FontChain chain, MissingGlyphLog missing)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(chain);
        ArgumentNullException.ThrowIfNull(missing);
        m_Runs.Clear();
        m_Glyphs.Clear();
        var levels = new byte[text.Length];
        var advances = new float[text.Length];
        var clusterStarts = new bool[text.Length];
        var paragraphs = new List<(int, int, byte)>();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            byte level = Bidi.Resolve(text.AsSpan(start, i - start), levels.AsSpan(start, i - start));
            paragraphs.Add((start, i, level));
            Itemize(text, start, i, levels, chain, missing);
            if (i < text.Length)
                clusterStarts[i] = true;
            start = i + 1;
        }
        foreach (ShapedRun run in m_Runs)
        {
            for (int g = run.GlyphStart; g < run.GlyphStart + run.GlyphCount; g++)
            {
                ShapedGlyph glyph = m_Glyphs[g];
                advances[glyph.Cluster] += glyph.Advance;
                clusterStarts[glyph.Cluster] = true;
            }
        }
        MarkGraphemeInsides(text, clusterStarts);
        return new ShapedText(text, m_Runs.ToArray(), m_Glyphs.ToArray(), advances, clusterStarts, paragraphs.ToArray());
    }

    public void Dispose() => m_Buffer.Dispose();

    private void Itemize(string text, int start, int end, byte[] levels, FontChain chain, MissingGlyphLog missing)
    {
        int runStart = start;
        FontFace? runFace = null;
        Script runScript = Script.Common;
        int i = start;
        while (i < end)
        {
            int length = Math.Min(StringInfo.GetNextTextElementLength(text, i), end - i);
            Script script = ScriptOf(text, i, length);
            FontFace? face = FaceFor(text, i, length, script, i > runStart ? runFace : null, chain, missing);
            bool joins = i > runStart && levels[i] == levels[runStart] && face == runFace
                && (script == Script.Common || runScript == Script.Common || script == runScript);
            if (!joins && i > runStart)
            {
                ShapeRun(text, runStart, i, levels[runStart], runFace, runScript);
                runStart = i;
                runScript = Script.Common;
            }
            runFace = face;
            if (script != Script.Common)
                runScript = script;
            i += length;
        }
        if (end > runStart)
            ShapeRun(text, runStart, end, levels[runStart], runFace, runScript);
    }

    private void ShapeRun(string text, int start, int end, byte level, FontFace? face, Script script)
    {
        int glyphStart = m_Glyphs.Count;
        if (face is null)
        {
            for (int i = start; i < end; i += StringInfo.GetNextTextElementLength(text, i))
                m_Glyphs.Add(new ShapedGlyph(0, i, BoxAdvance, 0f, 0f));
            if ((level & 1) == 1)
                m_Glyphs.Reverse(glyphStart, m_Glyphs.Count - glyphStart);
            m_Runs.Add(new ShapedRun(start, end, level, null, glyphStart, m_Glyphs.Count - glyphStart));
            return;
        }
        m_Buffer.ClearContents();
        m_Buffer.AddUtf16(text.AsSpan(), start, end - start);
        m_Buffer.ClusterLevel = ClusterLevel.MonotoneCharacters;
        m_Buffer.Direction = (level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        if (script != Script.Common)
            m_Buffer.Script = script;
        m_Buffer.GuessSegmentProperties();
        face.Font.Shape(m_Buffer);
        ReadOnlySpan<GlyphInfo> infos = m_Buffer.GetGlyphInfoSpan();
        ReadOnlySpan<GlyphPosition> positions = m_Buffer.GetGlyphPositionSpan();
        float em = face.UnitsPerEm;
        for (int g = 0; g < infos.Length; g++)
        {
            int cluster = (int)infos[g].Cluster;
            float advance = positions[g].XAdvance / em;
            if (infos[g].Codepoint == 0)
            {
                // A control or format character the font has no glyph for is simply not drawn.
                if (IsIgnorable(LineBreakRules.CodepointAt(text, cluster)))
                    continue;
                advance = MathF.Max(advance, BoxAdvance);
            }
            m_Glyphs.Add(new ShapedGlyph(infos[g].Codepoint, cluster, advance, positions[g].XOffset / em, -positions[g].YOffset / em));
        }
        m_Runs.Add(new ShapedRun(start, end, level, face, glyphStart, m_Glyphs.Count - glyphStart));
    }

    /// <summary>The face for the cluster at [<paramref name="index"/>, +<paramref name="length"/>); reports what no face has.</summary>
    private static FontFace? FaceFor(string text, int index, int length, Script script, FontFace? previous, FontChain chain, MissingGlyphLog missing)
    {
        if (script == Script.Common && previous is not null && Covers(previous, text, index, length))
            return previous;
        foreach (FontFace face in chain.Faces)
        {
            if (Covers(face, text, index, length))
                return face;
        }
        foreach (Rune rune in text.AsSpan(index, length).EnumerateRunes())
        {
            if (!IsIgnorable(rune.Value) && !chain.Faces.Any(face => face.HasGlyph(rune.Value)))
                missing.Report(chain.Name, rune.Value);
        }
        return chain.Primary;
    }

    private static bool Covers(FontFace face, string text, int index, int length)
    {
        foreach (Rune rune in text.AsSpan(index, length).EnumerateRunes())
        {
            if (!IsIgnorable(rune.Value) && !face.HasGlyph(rune.Value))
                return false;
        }
        return true;
    }

    /// <summary>Format and control characters and variation selectors: shaped away, no glyph needed.</summary>
    private static bool IsIgnorable(int codepoint) =>
        codepoint is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF)
        || CharUnicodeInfo.GetUnicodeCategory(codepoint) is UnicodeCategory.Format or UnicodeCategory.Control;

    /// <summary>The first script of the cluster other than Common and Inherited; Common when it has none.</summary>
    private static Script ScriptOf(string text, int index, int length)
    {
        foreach (Rune rune in text.AsSpan(index, length).EnumerateRunes())
        {
            Script script = UnicodeFunctions.Default.GetScript(rune.Value);
            if (script != Script.Common && script != Script.Inherited && script != Script.Unknown)
                return script;
        }
        return Script.Common;
    }

    /// <summary>Lines never break inside a grapheme, even where the shaper gave its parts clusters of their own.</summary>
    private static void MarkGraphemeInsides(string text, bool[] clusterStarts)
    {
        int i = 0;
        while (i < text.Length)
        {
            int length = StringInfo.GetNextTextElementLength(text, i);
            for (int j = i + 1; j < i + length; j++)
                clusterStarts[j] = false;
            i += Math.Max(1, length);
        }
    }
}
