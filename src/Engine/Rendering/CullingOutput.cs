using Brambleway.Engine.Collections;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// Filled by a culling callback for one view of one batch group; owned by the renderer, which reads it
/// once the callback's job is complete and releases its arrays after the frame.
/// </summary>
public sealed unsafe class CullingOutput
{
    internal CullingOutput(BatchGroup group, CullingContext context)
    {
        Group = group;
        Context = context;
    }

    public BatchGroup Group { get; }

    public CullingContext Context { get; }

    public CullingOutputCommands Commands { get; set; }

    public bool IsReleased { get; private set; }

    public ReadOnlySpan<DrawCommand> DrawCommands => IsReleased ? default : Span(Commands.DrawCommands, Commands.DrawCommandCount);

    public ReadOnlySpan<int> VisibleInstances => IsReleased ? default : Span(Commands.VisibleInstances, Commands.VisibleInstanceCount);

    public ReadOnlySpan<DrawRange> DrawRanges => IsReleased ? default : Span(Commands.DrawRanges, Commands.DrawRangeCount);

    /// <summary>Frees the arrays (each distinct one once); later calls do nothing.</summary>
    internal void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        CullingOutputCommands commands = Commands;
        Commands = default;
        NativeHeap.Free(commands.DrawCommands, Allocator.TempJob);
        if (commands.VisibleInstances != commands.DrawCommands)
            NativeHeap.Free(commands.VisibleInstances, Allocator.TempJob);
        if (commands.DrawRanges != commands.DrawCommands && commands.DrawRanges != commands.VisibleInstances)
            NativeHeap.Free(commands.DrawRanges, Allocator.TempJob);
    }

    private static ReadOnlySpan<T> Span<T>(T* items, int count) where T : unmanaged =>
        items == null || count <= 0 ? default : new ReadOnlySpan<T>(items, count);
}
