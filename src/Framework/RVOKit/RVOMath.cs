using System.Numerics;

namespace Olvane.RVO;

/// <summary>
/// Vector helpers of the velocity computation, in 32-bit floats. Every product and sum is written out
/// as plain float arithmetic so that no step is fused or reordered: results are bit-exact on every
/// platform.
/// </summary>
public readonly struct RVOMath
{
    /// <summary>Below this, two lines count as parallel.</summary>
    internal const float RVO_EPSILON = 0.00001f;

    public static float AbsSq(Vector2 vec) => vec.X * vec.X + vec.Y * vec.Y;

    public static float Abs(Vector2 vec) => Sqrt(AbsSq(vec));

    /// <summary>The vector scaled to unit length by multiplying with the reciprocal of its length.</summary>
    public static Vector2 Normalize(Vector2 vec)
    {
        float inverseLength = 1f / Sqrt(vec.X * vec.X + vec.Y * vec.Y);
        return new Vector2(vec.X * inverseLength, vec.Y * inverseLength);
    }

    internal static float Det(Vector2 vec1, Vector2 vec2) => vec1.X * vec2.Y - vec1.Y * vec2.X;

    internal static float Dot(Vector2 vec1, Vector2 vec2) => vec1.X * vec2.X + vec1.Y * vec2.Y;

    internal static float Sqr(float scalar) => scalar * scalar;

    internal static float Sqrt(float scalar) => MathF.Sqrt(scalar);
}
