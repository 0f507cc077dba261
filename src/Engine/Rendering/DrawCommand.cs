using System.Runtime.InteropServices;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// Draws one mesh with one material over one batch: the instances are the window slots listed at
/// <see cref="VisibleOffset"/> to <see cref="VisibleOffset"/> + <see cref="VisibleCount"/> − 1 of the
/// culling output's visible-instance list. 32 bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawCommand
{
    public uint VisibleOffset;
    public uint VisibleCount;
    public BatchId Batch;
    public MaterialId Material;
    public MeshId Mesh;
    public ushort SubMeshIndex;
    public ushort SplitVisibilityMask;
    public DrawCommandFlags Flags;
    public int SortingPosition;
}
