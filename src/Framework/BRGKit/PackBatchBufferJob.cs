using System.Numerics;
using System.Runtime.CompilerServices;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Mathematics;

namespace Olvane.BRGKit;

/// <summary>
/// Turns instance records into GPU data, one instance per index: the object-to-world matrix
/// translation · look rotation along <c>forward</c> (world +y up) · scale, its inverse, and the
/// animation vector. Each index reads only its record and writes only its own elements.
/// </summary>
public struct PackBatchBufferJob : IJobParallelFor
{
    /// <summary>Read only: the instances of the frame, in packing order.</summary>
    public NativeArray<ItemData> items;

    /// <summary>Write only.</summary>
    public NativeArray<PackedMatrix> obj2WorldBuffer;

    /// <summary>Write only.</summary>
    public NativeArray<PackedMatrix> world2ObjBuffer;

    /// <summary>Write only.</summary>
    public NativeArray<Vector4> animationBuffer;

    public void Execute(int index)
    {
        ref readonly ItemData item = ref items[index];
        Pack(item, ref obj2WorldBuffer[index], ref world2ObjBuffer[index]);
        animationBuffer[index] = item.animaInfo;
    }

    /// <summary>
    /// Packs the object-to-world matrix of <paramref name="item"/> into <paramref name="m"/> and its
    /// inverse into <paramref name="inverse"/>: the arithmetic of Affine.Trs and Affine.InverseTrs,
    /// written straight into the packed fields without building the 4×4 matrices first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Pack(in ItemData item, ref PackedMatrix m, ref PackedMatrix inverse)
    {
        Affine.LookBasis(item.forward, Vector3.UnitY, out Vector3 x, out Vector3 y, out Vector3 z);
        Vector3 position = item.position;
        Vector3 scale = item.scale;

        Vector3 c0 = x * scale.X;
        Vector3 c1 = y * scale.Y;
        Vector3 c2 = z * scale.Z;
        m.c0x = c0.X;
        m.c0y = c0.Y;
        m.c0z = c0.Z;
        m.c1x = c1.X;
        m.c1y = c1.Y;
        m.c1z = c1.Z;
        m.c2x = c2.X;
        m.c2y = c2.Y;
        m.c2z = c2.Z;
        m.c3x = position.X;
        m.c3y = position.Y;
        m.c3z = position.Z;

        Vector3 a = x * Reciprocal(scale.X);
        Vector3 b = y * Reciprocal(scale.Y);
        Vector3 c = z * Reciprocal(scale.Z);
        inverse.c0x = a.X;
        inverse.c0y = b.X;
        inverse.c0z = c.X;
        inverse.c1x = a.Y;
        inverse.c1y = b.Y;
        inverse.c1z = c.Y;
        inverse.c2x = a.Z;
        inverse.c2y = b.Z;
        inverse.c2z = c.Z;
        inverse.c3x = -Vector3.Dot(position, a);
        inverse.c3y = -Vector3.Dot(position, b);
        inverse.c3z = -Vector3.Dot(position, c);
    }

    // A zero scale has no inverse: that axis is dropped, as the matrix inverse of the engine does.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Reciprocal(float value) => value == 0f ? 0f : 1f / value;
}
