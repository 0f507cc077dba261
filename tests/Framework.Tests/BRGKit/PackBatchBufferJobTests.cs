/*
 * Checks the job that turns item records into packed object-to-world and world-to-object matrices
 * plus animation data. Tests fill the input array of an Arrays helper, schedule its Job, complete
 * it and only then read the output arrays at the same indices. Hand-written matrices pin the
 * layout, a long run pins the index mapping across batches, and random records are compared with
 * the engine's own Affine functions.
 */
using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Mathematics;
using Olvane.BRGKit;

namespace Olvane.Tests.BRGKit;

public class PackBatchBufferJobTests : FrameworkTest
{
    /// <summary>
    /// Each row holds position, forward, scale, then the expected matrix and its inverse. The
    /// twelve numbers are three basis columns followed by the translation: position (1, 2, 3) ends
    /// the first array with 1, 2, 3 and the inverse with -1, -2, -3, while scale 2 becomes 0.5 in
    /// the inverse.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float[], float[]> Records => new()
    {
        {
            new Vector3(1, 2, 3), new Vector3(0, 0, 1), Vector3.One,
            [1, 0, 0, 0, 1, 0, 0, 0, 1, 1, 2, 3],
            [1, 0, 0, 0, 1, 0, 0, 0, 1, -1, -2, -3]
        },
        {
            Vector3.Zero, new Vector3(0, 0, 1), new Vector3(2, 2, 2),
            [2, 0, 0, 0, 2, 0, 0, 0, 2, 0, 0, 0],
            [0.5f, 0, 0, 0, 0.5f, 0, 0, 0, 0.5f, 0, 0, 0]
        },
        // Facing +x: local +z along world +x, local +x along world −z.
        {
            Vector3.Zero, new Vector3(1, 0, 0), Vector3.One,
            [0, 0, -1, 0, 1, 0, 1, 0, 0, 0, 0, 0],
            [0, 0, 1, 0, 1, 0, -1, 0, 0, 0, 0, 0]
        },
        // Facing straight up, or nowhere: a fixed basis, never NaN.
        {
            Vector3.Zero, new Vector3(0, 3, 0), Vector3.One,
            [0, 0, 1, 1, 0, 0, 0, 1, 0, 0, 0, 0],
            [0, 1, 0, 0, 0, 1, 1, 0, 0, 0, 0, 0]
        },
        {
            new Vector3(4, 0, 0), Vector3.Zero, Vector3.One,
            [1, 0, 0, 0, 1, 0, 0, 0, 1, 4, 0, 0],
            [1, 0, 0, 0, 1, 0, 0, 0, 1, -4, 0, 0]
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Packs_the_record_and_its_inverse_column_by_column(Vector3 position, Vector3 forward, Vector3 scale, float[] objectToWorld, float[] worldToObject)
    {
        using var items = new Arrays(1);
        items.Items[0] = new ItemData { position = position, forward = forward, scale = scale, animaInfo = new Vector4(1, 2, 3, 4) };

        // Complete waits for the job; reading the outputs or disposing the arrays earlier would
        // race with its workers.
        JobScheduler.ScheduleParallelFor(items.Job, 1, 128).Complete();

        AssertPacked(objectToWorld, items.ObjectToWorld[0]);
        AssertPacked(worldToObject, items.WorldToObject[0]);
        Assert.Equal(new Vector4(1, 2, 3, 4), items.Animation[0]);
    }

    [Fact]
    public void Runs_over_many_batches_in_parallel()
    {
        using var items = new Arrays(1000);
        for (int i = 0; i < 1000; i++)
            items.Items[i] = new ItemData { position = new Vector3(i, 0, 0), forward = Vector3.UnitZ, scale = Vector3.One };

        // With 128 items per batch, 1000 items make seven full batches and a last one of 104, so a
        // partial batch is covered too.
        JobScheduler.ScheduleParallelFor(items.Job, 1000, 128).Complete();

        // Each item's x position equals its index, so a skipped or misplaced slot shows up as a
        // wrong number. With no rotation and unit scale the inverse merely negates it.
        Assert.Equal(Enumerable.Range(0, 1000).Select(static i => (float)i), items.ObjectToWorld.ToArray().Select(static m => m.c3x));
        Assert.Equal(Enumerable.Range(0, 1000).Select(static i => (float)-i), items.WorldToObject.ToArray().Select(static m => m.c3x));
    }

    [Fact]
    public void Packs_exactly_the_engine_trs_matrix_and_its_inverse()
    {
        const int count = 2000;
        // A fixed seed keeps the 2000 records the same from run to run.
        var random = new Random(20261226);
        float Any(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        using var items = new Arrays(count);
        for (int i = 0; i < count; i++)
        {
            // Every fourth scale has a zero or mirrored axis, every tenth facing is degenerate.
            var scale = new Vector3(Any(5), Any(5), Any(5));
            // Of every eight indices, the first gets a y scale of zero and the fifth has its sign
            // flipped. Any spans both signs, so negative scales occur at other indices as well.
            if (i % 4 == 0)
                scale.Y = i % 8 == 0 ? 0f : -scale.Y;
            // The degenerate facings are parallel to the up vector, where a look rotation has no
            // unique sideways axis.
            Vector3 forward = i % 10 == 0 ? new Vector3(0, Any(2), 0) : new Vector3(Any(1), Any(1), Any(1));
            items.Items[i] = new ItemData { position = new Vector3(Any(1000), Any(1000), Any(1000)), forward = forward, scale = scale };
        }

        JobScheduler.ScheduleParallelFor(items.Job, count, 128).Complete();

        for (int i = 0; i < count; i++)
        {
            ItemData item = items.Items[i];
            Matrix4x4 rotation = Affine.LookRotation(item.forward, Vector3.UnitY);
            // Compared without a tolerance, so the job must produce the same floats as Affine;
            // even reordering the arithmetic in one of them can break this.
            Assert.Equal(new PackedMatrix(Affine.Trs(item.position, rotation, item.scale)), items.ObjectToWorld[i]);
            // InverseTrs defines the expected result for a zero scale too, where no true inverse
            // exists.
            Assert.Equal(new PackedMatrix(Affine.InverseTrs(item.position, rotation, item.scale)), items.WorldToObject[i]);
        }
    }

    private static void AssertPacked(float[] expected, PackedMatrix actual)
    {
        // Listed column by column to match the order of the expected arrays.
        float[] fields = [actual.c0x, actual.c0y, actual.c0z, actual.c1x, actual.c1y, actual.c1z, actual.c2x, actual.c2y, actual.c2z, actual.c3x, actual.c3y, actual.c3z];
        // The less-than test is false for NaN, so a NaN field fails rather than slipping through.
        for (int i = 0; i < 12; i++)
            Assert.True(Math.Abs(expected[i] - fields[i]) < 1e-6f, $"field {i}: expected {expected[i]}, got {fields[i]} in [{string.Join(", ", fields)}]");
    }

    /// <summary>
    /// Owns four native arrays of equal length, in which one index stands for one item across input
    /// and outputs.
    /// </summary>
    private sealed class Arrays(int count) : IDisposable
    {
        public NativeArray<ItemData> Items { get; } = new(count, Allocator.TempJob);
        public NativeArray<PackedMatrix> ObjectToWorld { get; } = new(count, Allocator.TempJob);
        public NativeArray<PackedMatrix> WorldToObject { get; } = new(count, Allocator.TempJob);
        public NativeArray<Vector4> Animation { get; } = new(count, Allocator.TempJob);

        /// <summary>
        /// Each read builds a new job value over the same arrays, so results appear in the
        /// properties above whichever value was scheduled.
        /// </summary>
        public PackBatchBufferJob Job => new()
        {
            items = Items,
            obj2WorldBuffer = ObjectToWorld,
            world2ObjBuffer = WorldToObject,
            animationBuffer = Animation,
        };

        /// <summary>
        /// Native memory is not garbage collected, so the using statement in each test must reach
        /// this even when an assertion throws.
        /// </summary>
        public void Dispose()
        {
            Items.Dispose();
            ObjectToWorld.Dispose();
            WorldToObject.Dispose();
            Animation.Dispose();
        }
    }
}
