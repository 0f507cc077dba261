namespace Brambleway.Engine.Rendering;

/// <summary>
/// A shader program, known by name; the drawing back end holds the program behind each name and
/// draws nothing with a name it does not know (with one error line).
/// </summary>
public sealed class Shader
{
    /// <summary>
    /// The back ends' instanced shader: per instance it reads the packed 3×4 matrices
    /// <see cref="ShaderProperty.ObjectToWorldName"/> and <see cref="ShaderProperty.WorldToObjectName"/>
    /// (48 bytes each: the three rows of each column, column 0 first) and the 4-float "_AnimTime", each
    /// at the byte offset the batch metadata gives; it shades the mesh in the material's "_Color" with
    /// a fixed light from above and offsets each instance in world space by the xyz of "_AnimTime". A
    /// draw that flips the winding (mirrored instances) is drawn with the other winding facing the viewer.
    /// </summary>
    public static readonly Shader DefaultInstanced = new("Instanced/Default");

    public Shader(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;
}
