using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>Characters that no face of a text's font chain has: each is counted and logged once per font and character, and drawn as a box.</summary>
internal sealed class MissingGlyphLog
{
    private readonly HashSet<(string Font, int Codepoint)> m_Reported = new();

    /// <summary>How many different (font, character) pairs had no glyph.</summary>
    public int Count => m_Reported.Count;

    public void Report(string font, int codepoint)
    {
        if (m_Reported.Add((font, codepoint)))
            Log.Warning($"font \"{font}\" and its fallbacks have no glyph for U+{codepoint:X4} \"{char.ConvertFromUtf32(codepoint)}\"; it is drawn as a box");
    }
}
