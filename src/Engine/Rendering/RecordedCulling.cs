namespace Brambleway.Engine.Rendering;

/// <summary>A copy of one culling output.</summary>
public sealed class RecordedCulling
{
    internal RecordedCulling(CullingOutput output)
    {
        Group = output.Group;
        Camera = output.Context.Camera;
        DrawCommands = output.DrawCommands.ToArray();
        VisibleInstances = output.VisibleInstances.ToArray();
        DrawRanges = output.DrawRanges.ToArray();
        Commands = output.Commands;
    }

    public BatchGroup Group { get; }

    public Camera Camera { get; }

    public DrawCommand[] DrawCommands { get; }

    public int[] VisibleInstances { get; }

    public DrawRange[] DrawRanges { get; }

    /// <summary>The counts and arrays as the callback handed them over (the arrays are released after the frame).</summary>
    public CullingOutputCommands Commands { get; }
}
