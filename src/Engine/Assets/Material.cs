namespace Brambleway.Engine.Assets;

/// <summary>How a surface is drawn: a shader by name, a main colour and texture, and named number properties.</summary>
public sealed class Material : Asset
{
    internal Material(string name, string shader)
        : base(name)
    {
        Shader = shader;
    }

    public string Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>Further shader properties by name.</summary>
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
}
