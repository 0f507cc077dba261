namespace Brambleway.Engine.Assets;

/// <summary>A colour with red, green, blue and alpha from 0 to 1, in gamma space.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);

    public static readonly Color Black = new(0f, 0f, 0f);

    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
}
