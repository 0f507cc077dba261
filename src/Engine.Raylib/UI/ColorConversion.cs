using EngineColor = Brambleway.Engine.Assets.Color;
using RaylibColor = Raylib_cs.Color;

namespace Brambleway.Engine.Raylib.UI;

internal static class ColorConversion
{
    /// <summary>The host's 0-to-1 colour as raylib's bytes, both in gamma space.</summary>
    public static RaylibColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float channel) => (byte)MathF.Round(float.IsNaN(channel) ? 0f : Math.Clamp(channel, 0f, 1f) * 255f);
}
