using System.Numerics;
using Brambleway.Engine.Jobs;

namespace Olvane.BRGKit;

/// <summary>
/// The container's packing job: the arithmetic of <see cref="PackBatchBufferJob"/>, written straight
/// into the GPU buffer's windows instead of into arrays that are copied there afterwards. Instance k
/// goes to window k / P, slot k % P: its object-to-world matrix at slot·48, its world-to-object
/// matrix at P·48 + slot·48 and its animation vector at P·96 + slot·16 of the window. Each index reads
/// only its record and writes only its own bytes.
/// </summary>
internal unsafe struct PackIntoWindowsJob : IJobParallelFor
{
    private const int PACKED_MATRIX_SIZE = 48;
    private const int FLOAT4_SIZE = 16;

    /// <summary>Read only: the instances.</summary>
    public ItemData* items;

    /// <summary>Read only: for each instance of the packing order its place in <see cref="items"/>; null when the orders are the same.</summary>
    public int* order;

    /// <summary>Write only: byte 0 of the GPU buffer's first window.</summary>
    public byte* buffer;

    /// <summary>P: instances per window.</summary>
    public int instancesPerWindow;

    /// <summary>W: bytes from one window to the next.</summary>
    public int windowSize;

    public void Execute(int index)
    {
        int window = index / instancesPerWindow;
        int slot = index - window * instancesPerWindow;
        byte* start = buffer + (long)window * windowSize;
        ref readonly ItemData item = ref items[order == null ? index : order[index]];
        PackBatchBufferJob.Pack(item,
            ref *(PackedMatrix*)(start + slot * PACKED_MATRIX_SIZE),
            ref *(PackedMatrix*)(start + (instancesPerWindow + slot) * PACKED_MATRIX_SIZE));
        *(Vector4*)(start + instancesPerWindow * 2 * PACKED_MATRIX_SIZE + slot * FLOAT4_SIZE) = item.animaInfo;
    }
}
