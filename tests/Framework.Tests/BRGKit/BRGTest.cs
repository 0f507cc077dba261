using System.Numerics;
using System.Runtime.InteropServices;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Olvane.BRGKit;

namespace Olvane.Tests.BRGKit;

/// <summary>Base of instanced-rendering tests: a recording back end with a top-down camera, and decoders of the packed GPU layout.</summary>
public abstract class BRGTest : FrameworkTest
{
    /// <summary>
    /// A unit square flat in the y = 0 plane, facing the camera's line of sight; its two triangles
    /// share the diagonal from vertex 0 to vertex 2.
    /// </summary>
    protected static readonly Mesh Quad = new("quad",
        [new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f)],
        [0, 2, 1, 0, 3, 2]);

    protected static readonly Material Lit = new(Shader.DefaultInstanced);

    protected BRGTest()
    {
        World.Renderer = Recorder;
        Camera = new SceneObject("top").AddComponent<Camera>();
        Camera.LookAt(new Vector3(0, 50, 0), Vector3.Zero, -Vector3.UnitZ);
        Camera.SetOrthographic(200, 200, 1, 100);
    }

    /// <summary>Orthographic, 200 by 200 units, looking straight down at the origin from 50 units up.</summary>
    protected Camera Camera { get; }

    protected RecordingRenderBackend Recorder { get; } = new();

    protected static ItemData Item(Vector3 position, Vector3 forward, Vector3 scale) =>
        new() { position = position, forward = forward, scale = scale };

    /// <summary>
    /// Instances spread over the view, facing every way, with non-uniform scales whose axes are each
    /// negative one time in four: about half of them mirrored.
    /// </summary>
    protected static List<ItemData> RandomItems(int count, int seed = 7)
    {
        var random = new Random(seed);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        float Axis() => (0.5f + Math.Abs(Next(2))) * (random.Next(4) == 0 ? -1 : 1);
        var items = new List<ItemData>();
        for (int i = 0; i < count; i++)
        {
            var forward = new Vector3(Next(1), Next(1), Next(1));
            // A facing (nearly) straight up or down has no look rotation of its own.
            if (forward.X * forward.X + forward.Z * forward.Z < 1e-4f)
                forward.X = 0.5f;
            items.Add(Item(new Vector3(Next(90), Next(5), Next(90)), forward, new Vector3(Axis(), Axis(), Axis())));
        }
        return items;
    }

    /// <summary>The object-to-world, world-to-object and animation data of one slot, read from a drawn window at the offsets its metadata gives.</summary>
    protected static (Matrix4x4 ObjectToWorld, Matrix4x4 WorldToObject, Vector4 Animation) Decode(RecordedDraw draw, int slot)
    {
        IReadOnlyList<MetadataValue> metadata = draw.Draw.Batch.Metadata;
        // The reads below pick metadata by index, so the order of the three properties is checked
        // first.
        Assert.Equal(
            [ShaderProperty.ObjectToWorldName, ShaderProperty.WorldToObjectName, "_AnimTime"],
            metadata.Select(static m => ShaderProperty.NameOf(m.NameId)));
        Assert.All(metadata, static m => Assert.True(m.IsPerInstance));
        ReadOnlySpan<byte> window = draw.Window;
        // Each property is its own array in the window, not interleaved per instance. A packed
        // matrix is 12 floats, 48 bytes, so slot 2 starts 96 bytes after the property's offset;
        // animation data steps by 16.
        PackedMatrix objectToWorld = MemoryMarshal.Read<PackedMatrix>(window[(metadata[0].ByteOffset + slot * 48)..]);
        PackedMatrix worldToObject = MemoryMarshal.Read<PackedMatrix>(window[(metadata[1].ByteOffset + slot * 48)..]);
        Vector4 animation = MemoryMarshal.Read<Vector4>(window[(metadata[2].ByteOffset + slot * 16)..]);
        return (objectToWorld.ToMatrix(), worldToObject.ToMatrix(), animation);
    }

    protected static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                float difference = Math.Abs(expected[row, column] - actual[row, column]);
                // The tolerance is relative above magnitude 1 and absolute below it: by default an
                // expected 50 allows 0.005 and an expected 0 allows 0.0001. A NaN fails, since the
                // comparison is then false.
                Assert.True(difference <= tolerance * Math.Max(1f, Math.Abs(expected[row, column])),
                    $"element ({row}, {column}): expected {expected[row, column]}, got {actual[row, column]}");
            }
        }
    }
}
