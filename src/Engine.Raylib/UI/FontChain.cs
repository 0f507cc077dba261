namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// The faces a text is drawn from, in order: the text's font (or the game's default font) first, then
/// the fallback faces for the scripts it lacks. Each character cluster takes the first face that has
/// all of its glyphs.
/// </summary>
internal sealed class FontChain(string name, IReadOnlyList<FontFace> faces)
{
    /// <summary>The first font's name, under which missing glyphs are reported.</summary>
    public string Name { get; } = name;

    public IReadOnlyList<FontFace> Faces { get; } = faces;

    /// <summary>The face whose metrics place the lines; null when no font could be read.</summary>
    public FontFace? Primary => Faces.Count > 0 ? Faces[0] : null;
}
