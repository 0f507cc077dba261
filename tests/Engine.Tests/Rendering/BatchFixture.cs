/*
 * Gives render tests a batch group that is ready to draw and whose culling callback returns
 * whatever the test has put in the properties. The constructor registers buffer, batch, mesh and
 * material, and Command builds draw commands from the ids it got, so a test creates the fixture
 * first and sets Commands afterwards. Cull records each call and hands out unmanaged copies, which
 * it does not free: they pass to the receiver of the output.
 */
using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Mathematics;
using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Tests.Rendering;

/// <summary>A batch group with one batch, one mesh and one material whose callback answers with the commands a test sets.</summary>
internal sealed unsafe class BatchFixture : IDisposable
{
    /// <summary>
    /// Shared by all fixtures, so tests can recognise it by reference in recorded draws.
    /// </summary>
    public static readonly Mesh Triangle = new("triangle", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);

    public BatchFixture()
    {
        Buffer = new GraphicsBuffer(GraphicsBufferTarget.Raw, 256);
        Group = new BatchGroup(Cull, "context");
        Batch = Group.AddBatch([new MetadataValue(ShaderProperty.ToId("_Data"), MetadataValue.PerInstanceBit)], Buffer, 0, 0);
        Mesh = Group.RegisterMesh(Triangle);
        Material = Group.RegisterMaterial(new Material(Shader.DefaultInstanced));
        Group.SetGlobalBounds(new Bounds(Vector3.Zero, new Vector3(10)));
    }

    public GraphicsBuffer Buffer { get; }

    public BatchGroup Group { get; }

    public BatchId Batch { get; }

    public MeshId Mesh { get; }

    public MaterialId Material { get; }

    public DrawCommand[] Commands { get; set; } = [];

    public int[] Visible { get; set; } = [];

    /// <summary>
    /// Null stands for one range over all the commands; tests set it to try ranges that do not fit.
    /// </summary>
    public DrawRange[]? Ranges { get; set; }

    public Exception? Throw { get; set; }

    public List<(CullingContext Context, object? UserContext)> Calls { get; } = new();

    /// <summary>
    /// Checks nothing, so a test can ask for slots beyond Visible.
    /// </summary>
    public DrawCommand Command(uint offset, uint count) => new()
    {
        VisibleOffset = offset,
        VisibleCount = count,
        Batch = Batch,
        Mesh = Mesh,
        Material = Material,
    };

    public void Dispose()
    {
        // The batch refers to the buffer, so the group goes first.
        Group.Dispose();
        Buffer.Dispose();
    }

    private JobHandle Cull(BatchGroup group, CullingContext context, CullingOutput output, object? userContext)
    {
        Calls.Add((context, userContext));
        DrawRange[] ranges = Ranges ?? [new DrawRange { DrawCommandsCount = (uint)Commands.Length }];
        output.Commands = new CullingOutputCommands
        {
            DrawCommands = Copy(Commands),
            DrawCommandCount = Commands.Length,
            VisibleInstances = Copy(Visible),
            VisibleInstanceCount = Visible.Length,
            DrawRanges = Copy(ranges),
            DrawRangeCount = ranges.Length,
        };
        // Thrown only after the output is filled, so the copies already exist and the caller has
        // to release them despite the failure.
        if (Throw is { } exception)
            throw exception;
        // A default handle means there is no job to wait for: the output is complete on return.
        return default;
    }

    /// <summary>
    /// An empty array becomes a null pointer, which goes with the count of 0 set beside it, and
    /// allocates nothing.
    /// </summary>
    private static T* Copy<T>(T[] items) where T : unmanaged
    {
        if (items.Length == 0)
            return null;
        T* copy = NativeHeap.Allocate<T>(items.Length, Allocator.TempJob);
        items.CopyTo(new Span<T>(copy, items.Length));
        return copy;
    }
}
