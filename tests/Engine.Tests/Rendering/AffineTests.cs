using System.Numerics;
using Brambleway.Engine.Mathematics;

namespace Brambleway.Engine.Tests.Rendering;

public class AffineTests
{
    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(3, -4, 12), Vector3.UnitY },
        // Degenerate: zero, parallel and anti-parallel to up, zero or non-finite up.
        { Vector3.Zero, Vector3.UnitY },
        { new Vector3(0, 5, 0), Vector3.UnitY },
        { new Vector3(0, -2, 0), Vector3.UnitY },
        { new Vector3(1, 2, 3), Vector3.Zero },
        { new Vector3(float.NaN, 0, 1), Vector3.UnitY },
        { new Vector3(0, 0, 1), new Vector3(float.PositiveInfinity, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Look_rotation_is_a_proper_orthonormal_basis_facing_forward(Vector3 forward, Vector3 up)
    {
        Affine.LookBasis(forward, up, out Vector3 x, out Vector3 y, out Vector3 z);

        foreach (Vector3 axis in new[] { x, y, z })
            Assert.Equal(1f, axis.Length(), 5);
        Assert.Equal(0f, Vector3.Dot(x, y), 5);
        Assert.Equal(0f, Vector3.Dot(y, z), 5);
        // The cross product rules out a mirrored basis, and it also proves x and z perpendicular,
        // which is why that pair has no check of its own.
        AssertNear(Vector3.Cross(x, y), z);
        // A zero or NaN forward has no direction to compare with. A bad up vector does not excuse
        // the result from facing forward.
        if (forward.LengthSquared() > 0 && float.IsFinite(forward.LengthSquared()))
            AssertNear(Vector3.Normalize(forward), z);
    }

    [Fact]
    public void Look_rotation_keeps_up_in_the_plane_of_forward_and_up()
    {
        // Facing +x with +y up: local +x is up × forward, which is world −z.
        Affine.LookBasis(new Vector3(1, 0, 0), Vector3.UnitY, out Vector3 x, out Vector3 y, out Vector3 z);

        AssertNear(new Vector3(0, 0, -1), x);
        AssertNear(Vector3.UnitY, y);
        AssertNear(Vector3.UnitX, z);
    }

    // The smallest subnormal float; multiples of it are exact, so their ratios are too.
    private const float Tiny = float.Epsilon;

    public static TheoryData<Vector3, Vector3> Facings => new()
    {
        // Tiny: the squared length underflows to zero in floats.
        { new Vector3(0, 0, -5e-7f), new Vector3(0, 0, -1) },
        { new Vector3(3e-30f, 0, 4e-30f), new Vector3(0.6f, 0, 0.8f) },
        // Subnormal.
        { new Vector3(0, 0, -Tiny), new Vector3(0, 0, -1) },
        { new Vector3(3 * Tiny, 4 * Tiny, 0), new Vector3(0.6f, 0.8f, 0) },
        // Huge: the squared length overflows to infinity.
        { new Vector3(3e20f, -4e20f, 0), new Vector3(0.6f, -0.8f, 0) },
        { new Vector3(float.MaxValue, 0, float.MaxValue), new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) },
        // Mixed magnitudes: the small component is lost against the large one, not the other way round.
        { new Vector3(1e30f, 1e-30f, 0), new Vector3(1, 0, 0) },
        { new Vector3(-2e-38f, 0, Tiny), new Vector3(-1, 0, 0) },
        // Nothing to face along: +z.
        { Vector3.Zero, Vector3.UnitZ },
        { new Vector3(-0f, 0, -0f), Vector3.UnitZ },
        { new Vector3(float.NaN, 0, -1), Vector3.UnitZ },
        { new Vector3(float.NaN, float.NaN, float.NaN), Vector3.UnitZ },
        { new Vector3(float.PositiveInfinity, 0, 0), Vector3.UnitZ },
        { new Vector3(1, float.NegativeInfinity, float.PositiveInfinity), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void Every_finite_non_zero_facing_is_normalised_whatever_its_length(Vector3 forward, Vector3 facing)
    {
        Affine.LookBasis(forward, Vector3.UnitY, out Vector3 x, out Vector3 y, out Vector3 z);

        AssertNear(facing, z);
        // +y up: x = up × z lies in the horizontal plane, y = z × x.
        AssertNear(Vector3.Normalize(new Vector3(facing.Z, 0, -facing.X)), x);
        AssertNear(Vector3.Cross(facing, x), y);
    }

    [Theory]
    [InlineData(1e-30f)]
    [InlineData(Tiny)]
    [InlineData(3e38f)]
    public void A_tiny_or_huge_up_counts_as_much_as_a_unit_one(float upLength)
    {
        // Facing +z with +y up is no rotation at all (a replaced up would turn local +x to world −y).
        Affine.LookBasis(Vector3.UnitZ, new Vector3(0, upLength, 0), out Vector3 x, out Vector3 y, out Vector3 z);

        AssertNear(Vector3.UnitX, x);
        AssertNear(Vector3.UnitY, y);
        AssertNear(Vector3.UnitZ, z);
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(0.5f, 4f, -2f)]
    public void Inverse_trs_undoes_trs(float sx, float sy, float sz)
    {
        // An oblique direction and uneven, partly negative scales make a wrong order of steps in
        // the inverse show up.
        Matrix4x4 rotation = Affine.LookRotation(new Vector3(1, 1, -2), Vector3.UnitY);
        var position = new Vector3(5, -3, 7);
        var scale = new Vector3(sx, sy, sz);

        // System.Numerics uses row vectors, so the left factor applies first: transform, then
        // undo.
        Matrix4x4 product = Affine.Trs(position, rotation, scale) * Affine.InverseTrs(position, rotation, scale);

        AssertNear(Matrix4x4.Identity, product);
    }

    [Fact]
    public void A_zero_scale_axis_is_dropped_from_the_inverse_instead_of_becoming_infinite()
    {
        // The scales 2, 0, 1 invert to 0.5, 0, 1, and the translation becomes -1 × 0.5, -2 × 0, -3
        // × 1, which is (-0.5, 0, -3).
        Matrix4x4 inverse = Affine.InverseTrs(new Vector3(1, 2, 3), Matrix4x4.Identity, new Vector3(2, 0, 1));

        Assert.Equal(new Matrix4x4(0.5f, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, -0.5f, 0, -3, 1), inverse);
    }

    /// <summary>
    /// A NaN distance is not below the limit, so a non-finite result fails here too.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
                Assert.Equal(expected[row, column], actual[row, column], 4);
        }
    }
}
