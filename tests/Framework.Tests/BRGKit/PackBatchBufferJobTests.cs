/*
 * Runs PackBatchBufferJob through the job scheduler and checks the packed matrices it writes. The
 * expected values come from hand-written records, or from InstanceModel, which works in doubles,
 * with Matrix4x4.Invert supplying the inverse. Each test creates an Arrays holder, fills its
 * Items, schedules the job over them and calls Complete before it reads an output array. The
 * holder owns the native memory, so it must outlive the job and is disposed when the test ends.
 */
using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Olvane.BRGKit;

namespace Olvane.Tests.BRGKit;

public class PackBatchBufferJobTests : FrameworkTest
{
    /// <summary>
    /// Each row holds position, forward and scale, then the twelve expected fields of
    /// object-to-world and of its inverse, in the order c0x, c0y, c0z to c3z. In the first row the
    /// position (1, 2, 3) fills the last three fields, and the inverse holds (-1, -2, -3) there.
    /// The vertical and zero facings have to be written by hand, because InstanceModel would divide
    /// by a zero length for them.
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
        // Facing +x, mirrored and stretched: columns x·2 = (0, 0, −2), y·−3, z·0.5 = (0.5, 0, 0); the
        // inverse's rows are x / 2, y / −3 and z / 0.5, its translation minus those rows times (1, 2, 3).
        {
            new Vector3(1, 2, 3), new Vector3(1, 0, 0), new Vector3(2, -3, 0.5f),
            [0, 0, -2, 0, -3, 0, 0.5f, 0, 0, 1, 2, 3],
            [0, 0, 2, 0, -1 / 3f, 0, -0.5f, 0, 0, 1.5f, 2 / 3f, -2]
        },
        // Facing (0, 0, −1), a half turn, with all three axes negative: x·−1 = (1, 0, 0), y·−2, z·−1 = (0, 0, 1).
        {
            new Vector3(0, 0, 4), new Vector3(0, 0, -2), new Vector3(-1, -2, -1),
            [1, 0, 0, 0, -2, 0, 0, 0, 1, 0, 0, 4],
            [1, 0, 0, 0, -0.5f, 0, 0, 0, 1, 0, 0, -4]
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

        // Complete has to return before the asserts, since the outputs are only filled once the
        // job has run. One item is far below the batch size of 128, so this covers a short batch.
        JobScheduler.ScheduleParallelFor(items.Job, 1, 128).Complete();

        AssertPacked(objectToWorld, items.ObjectToWorld[0]);
        AssertPacked(worldToObject, items.WorldToObject[0]);
        // The animation vector must arrive unchanged, in the same slot as the item's matrices.
        Assert.Equal(new Vector4(1, 2, 3, 4), items.Animation[0]);
    }

    [Fact]
    public void Runs_over_many_batches_in_parallel()
    {
        // 1000 items at 128 to a batch make eight batches, the last with only 104, so both full
        // and partial batches are covered.
        using var items = new Arrays(1000);
        for (int i = 0; i < 1000; i++)
            items.Items[i] = new ItemData { position = new Vector3(i, 0, 0), forward = Vector3.UnitZ, scale = Vector3.One };

        JobScheduler.ScheduleParallelFor(items.Job, 1000, 128).Complete();

        // The x position equals the index, so c3x shows that each result landed in its own slot.
        // With no rotation and unit scale the inverse's c3x is just the negated index.
        Assert.Equal(Enumerable.Range(0, 1000).Select(static i => (float)i), items.ObjectToWorld.ToArray().Select(static m => m.c3x));
        Assert.Equal(Enumerable.Range(0, 1000).Select(static i => (float)-i), items.WorldToObject.ToArray().Select(static m => m.c3x));
    }

    [Fact]
    public void Packs_the_matrix_and_its_inverse_for_any_facing_and_scale()
    {
        const int count = 2000;
        // The fixed seed gives the same instances on each run, so an instance number in a failure
        // message can be looked up again.
        var random = new Random(20261226);
        float Any(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        using var items = new Arrays(count);
        for (int i = 0; i < count; i++)
        {
            // Non-uniform scales of either sign, at least 0.1 from zero on every axis.
            var scale = new Vector3(Any(5), Any(5), Any(5));
            // Moves each axis away from zero while keeping its sign: 0.05 becomes 0.15 and -0.05
            // becomes -0.15. A scale near zero would make the matrix nearly singular and its
            // inverse too large to compare.
            scale += new Vector3(MathF.CopySign(0.1f, scale.X), MathF.CopySign(0.1f, scale.Y), MathF.CopySign(0.1f, scale.Z));
            var forward = new Vector3(Any(1), Any(1), Any(1));
            // A facing whose horizontal part is shorter than 0.01 is nearly parallel to (0, 1, 0).
            // The cross product in InstanceModel would then be close to zero and its direction
            // unreliable, so the facing is tilted towards x.
            if (forward.X * forward.X + forward.Z * forward.Z < 1e-4f)
                forward.X = 0.5f;
            items.Items[i] = new ItemData { position = new Vector3(Any(1000), Any(1000), Any(1000)), forward = forward, scale = scale };
        }

        JobScheduler.ScheduleParallelFor(items.Job, count, 128).Complete();

        for (int i = 0; i < count; i++)
        {
            Matrix4x4 expected = InstanceModel.ObjectToWorld(items.Items[i]);
            Matrix4x4 objectToWorld = items.ObjectToWorld[i].ToMatrix();
            // Invert reports failure through its result and then fills the output with NaN, so
            // success is asserted before the inverse is used.
            Assert.True(Matrix4x4.Invert(expected, out Matrix4x4 inverse));
            AssertNear(expected, objectToWorld, $"object-to-world of instance {i}");
            AssertNear(inverse, items.WorldToObject[i].ToMatrix(), $"world-to-object of instance {i}");
        }
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        // Relative to the largest element of the row: translations reach 1000 times the rotation's elements.
        for (int row = 0; row < 4; row++)
        {
            // The floor of 1 keeps the tolerance at 2e-5 for rows of small elements, while a
            // translation row whose largest element is 1000 is allowed 0.02. A NaN in the actual
            // matrix fails, because comparisons with NaN are false.
            float scale = Math.Max(1f, Enumerable.Range(0, 4).Max(column => Math.Abs(expected[row, column])));
            for (int column = 0; column < 4; column++)
                Assert.True(Math.Abs(expected[row, column] - actual[row, column]) <= 2e-5f * scale, $"{what}, element ({row}, {column}): expected {expected[row, column]}, got {actual[row, column]}");
        }
    }

    private static void AssertPacked(float[] expected, PackedMatrix actual)
    {
        // This order must match the expected arrays in Records. The tolerance is absolute, which
        // suits those small values, and it absorbs the rounding of entries such as -1/3.
        float[] fields = [actual.c0x, actual.c0y, actual.c0z, actual.c1x, actual.c1y, actual.c1z, actual.c2x, actual.c2y, actual.c2z, actual.c3x, actual.c3y, actual.c3z];
        for (int i = 0; i < 12; i++)
            Assert.True(Math.Abs(expected[i] - fields[i]) < 1e-6f, $"field {i}: expected {expected[i]}, got {fields[i]} in [{string.Join(", ", fields)}]");
    }

    /// <summary>
    /// Owns four native arrays of equal length, so one index addresses an item and its three
    /// results.
    /// </summary>
    private sealed class Arrays(int count) : IDisposable
    {
        public NativeArray<ItemData> Items { get; } = new(count, Allocator.TempJob);
        public NativeArray<PackedMatrix> ObjectToWorld { get; } = new(count, Allocator.TempJob);
        public NativeArray<PackedMatrix> WorldToObject { get; } = new(count, Allocator.TempJob);
        public NativeArray<Vector4> Animation { get; } = new(count, Allocator.TempJob);

        /// <summary>
        /// Builds a new job value on each read, but over the same four arrays. Items written before
        /// or after reading it therefore reach the job, as long as that happens before scheduling.
        /// </summary>
        public PackBatchBufferJob Job => new()
        {
            items = Items,
            obj2WorldBuffer = ObjectToWorld,
            world2ObjBuffer = WorldToObject,
            animationBuffer = Animation,
        };

        public void Dispose()
        {
            Items.Dispose();
            ObjectToWorld.Dispose();
            WorldToObject.Dispose();
            Animation.Dispose();
        }
    }
}
