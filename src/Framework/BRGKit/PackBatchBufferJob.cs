using System.Numerics;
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
    /// <summary>Read only: the container's snapshot of the frame.</summary>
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
        Affine.LookBasis(item.forward, Vector3.UnitY, out Vector3 x, out Vector3 y, out Vector3 z);
        obj2WorldBuffer[index].SetData(Affine.Trs(item.position, x, y, z, item.scale));
        world2ObjBuffer[index].SetData(Affine.InverseTrs(item.position, x, y, z, item.scale));
        animationBuffer[index] = item.animaInfo;
    }
}
