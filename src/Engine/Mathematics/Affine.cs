using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brambleway.Engine.Mathematics;

/// <summary>
/// Rotations and translation-rotation-scale matrices in the row-vector convention of
/// <see cref="System.Numerics"/>: a point is transformed as <c>Vector3.Transform(p, m)</c>, the first
/// three rows of a rotation are its local x, y and z axes, and the fourth row of a TRS matrix is the
/// translation. Everything here is finite for finite input.
/// </summary>
public static class Affine
{
    // Below this squared sine of their angle two directions count as parallel.
    private const float ParallelSineSquared = 1e-12f;

    // Squared lengths a direction is normalised by directly: their components' squares are far from
    // both under- and overflow.
    private const float PlainLengthSquaredMin = 1e-30f;
    private const float PlainLengthSquaredMax = 1e30f;

    /// <summary>
    /// The rotation whose local +z axis points along <paramref name="forward"/> and whose local +y axis
    /// lies in the plane of <paramref name="forward"/> and <paramref name="up"/>: local +x is
    /// up × forward, normalised. Both directions may have any finite, non-zero length, however tiny or
    /// huge. A zero or non-finite forward leaves +z as it is; a zero, non-finite or parallel up is
    /// replaced by the world axis least aligned with the forward direction, so the result is always a
    /// proper orthonormal basis.
    /// </summary>
    public static Matrix4x4 LookRotation(Vector3 forward, Vector3 up)
    {
        LookBasis(forward, up, out Vector3 x, out Vector3 y, out Vector3 z);
        return new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>The three axes of <see cref="LookRotation"/>, without building the matrix.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void LookBasis(Vector3 forward, Vector3 up, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        if (!TryDirection(forward, out z))
            z = Vector3.UnitZ;
        Vector3 side = default;
        float sideLength = 0f;
        if (TryDirection(up, out Vector3 upDirection))
        {
            side = Vector3.Cross(upDirection, z);
            sideLength = side.LengthSquared();
        }
        if (!(sideLength > ParallelSineSquared))
        {
            side = Vector3.Cross(LeastAlignedAxis(z), z);
            sideLength = side.LengthSquared();
        }
        x = side / MathF.Sqrt(sideLength);
        y = Vector3.Cross(z, x);
    }

    /// <summary>translation(<paramref name="position"/>) · <paramref name="rotation"/> · scale(<paramref name="scale"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 Trs(Vector3 position, in Matrix4x4 rotation, Vector3 scale) =>
        Trs(position, new Vector3(rotation.M11, rotation.M12, rotation.M13), new Vector3(rotation.M21, rotation.M22, rotation.M23),
            new Vector3(rotation.M31, rotation.M32, rotation.M33), scale);

    /// <summary>The TRS matrix of a rotation given by its three orthonormal axes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 Trs(Vector3 position, Vector3 x, Vector3 y, Vector3 z, Vector3 scale) =>
        new(
            x.X * scale.X, x.Y * scale.X, x.Z * scale.X, 0f,
            y.X * scale.Y, y.Y * scale.Y, y.Z * scale.Y, 0f,
            z.X * scale.Z, z.Y * scale.Z, z.Z * scale.Z, 0f,
            position.X, position.Y, position.Z, 1f);

    /// <summary>
    /// The inverse of <see cref="Trs(Vector3, in Matrix4x4, Vector3)"/>: scale⁻¹ · rotationᵀ · translation(−position).
    /// A zero scale component has no inverse; that axis is dropped (its reciprocal taken as 0), which
    /// keeps the matrix finite.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 InverseTrs(Vector3 position, in Matrix4x4 rotation, Vector3 scale) =>
        InverseTrs(position, new Vector3(rotation.M11, rotation.M12, rotation.M13), new Vector3(rotation.M21, rotation.M22, rotation.M23),
            new Vector3(rotation.M31, rotation.M32, rotation.M33), scale);

    /// <summary>The inverse TRS matrix of a rotation given by its three orthonormal axes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 InverseTrs(Vector3 position, Vector3 x, Vector3 y, Vector3 z, Vector3 scale)
    {
        Vector3 a = x * Reciprocal(scale.X);
        Vector3 b = y * Reciprocal(scale.Y);
        Vector3 c = z * Reciprocal(scale.Z);
        return new Matrix4x4(
            a.X, b.X, c.X, 0f,
            a.Y, b.Y, c.Y, 0f,
            a.Z, b.Z, c.Z, 0f,
            -Vector3.Dot(position, a), -Vector3.Dot(position, b), -Vector3.Dot(position, c), 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Reciprocal(float value) => value == 0f ? 0f : 1f / value;

    /// <summary><paramref name="vector"/> normalised; false for a zero vector or one with an infinite or NaN component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryDirection(Vector3 vector, out Vector3 direction)
    {
        float lengthSquared = vector.LengthSquared();
        // Far from under- and overflow the squared length is exact enough to divide by; NaN goes on.
        if (lengthSquared is >= PlainLengthSquaredMin and <= PlainLengthSquaredMax)
        {
            direction = vector / MathF.Sqrt(lengthSquared);
            return true;
        }
        return TryScaledDirection(vector, out direction);
    }

    /// <summary>
    /// <see cref="TryDirection"/> for any length: dividing by the largest absolute component first keeps
    /// the squared length between 1 and 3, so a tiny (even subnormal) vector does not underflow to zero
    /// and a huge one does not overflow to infinity.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool TryScaledDirection(Vector3 vector, out Vector3 direction)
    {
        Vector3 magnitude = Vector3.Abs(vector);
        float largest = MathF.Max(MathF.Max(magnitude.X, magnitude.Y), magnitude.Z);
        // A true division: the reciprocal of a subnormal largest component is infinite.
        Vector3 scaled = vector / new Vector3(largest);
        float lengthSquared = scaled.LengthSquared();
        // Zero (0 / 0), infinite (∞ / ∞) and NaN components all leave a NaN here.
        if (!(lengthSquared >= 1f))
        {
            direction = default;
            return false;
        }
        direction = scaled / MathF.Sqrt(lengthSquared);
        return true;
    }

    private static Vector3 LeastAlignedAxis(Vector3 direction)
    {
        Vector3 a = Vector3.Abs(direction);
        if (a.X <= a.Y && a.X <= a.Z)
            return Vector3.UnitX;
        return a.Y <= a.Z ? Vector3.UnitY : Vector3.UnitZ;
    }
}
