using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Olvane.BRGKit;

/// <summary>
/// An affine 4×4 matrix without its last row, as the GPU reads it: twelve floats (48 bytes), the three
/// rows of column 0, then of columns 1, 2 and 3 (the translation). A <see cref="Matrix4x4"/> is in the
/// row-vector convention, so its rows are these columns: c0 is (M11, M12, M13) and c3 is (M41, M42, M43).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct PackedMatrix
{
    public float c0x;
    public float c0y;
    public float c0z;
    public float c1x;
    public float c1y;
    public float c1z;
    public float c2x;
    public float c2y;
    public float c2z;
    public float c3x;
    public float c3y;
    public float c3z;

    public PackedMatrix(in Matrix4x4 m)
    {
        SetData(m);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetData(in Matrix4x4 m)
    {
        c0x = m.M11;
        c0y = m.M12;
        c0z = m.M13;
        c1x = m.M21;
        c1y = m.M22;
        c1z = m.M23;
        c2x = m.M31;
        c2y = m.M32;
        c2z = m.M33;
        c3x = m.M41;
        c3y = m.M42;
        c3z = m.M43;
    }

    /// <summary>The full matrix, with (0, 0, 0, 1) as its last row.</summary>
    public readonly Matrix4x4 ToMatrix() => new(
        c0x, c0y, c0z, 0f,
        c1x, c1y, c1z, 0f,
        c2x, c2y, c2z, 0f,
        c3x, c3y, c3z, 1f);
}
