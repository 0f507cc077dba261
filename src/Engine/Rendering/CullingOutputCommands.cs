namespace Brambleway.Engine.Rendering;

/// <summary>
/// What a culling callback answers: arrays of draw commands, visible instances (window slots) and draw
/// ranges, each with its count. Every array must come from
/// <see cref="Collections.NativeHeap.Allocate{T}(int, Collections.Allocator)"/> with
/// <see cref="Collections.Allocator.TempJob"/>, or be null with a count of 0; the renderer owns the
/// arrays from then on and releases them after the frame.
/// </summary>
public unsafe struct CullingOutputCommands
{
    public DrawCommand* DrawCommands;
    public int DrawCommandCount;
    public int* VisibleInstances;
    public int VisibleInstanceCount;
    public DrawRange* DrawRanges;
    public int DrawRangeCount;
}
