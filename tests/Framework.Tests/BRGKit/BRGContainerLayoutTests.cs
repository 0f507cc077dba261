/*
 * Checks how a BRGContainer lays its instances out in the GPU buffer and which draw commands it
 * issues for them. A test sets the platform binding, calls Init, adds, moves or removes agents,
 * then calls Update to pack the buffer and, where draws are checked, Step to have the recording
 * back end draw a frame. The same edits are made to a plain list of items, and
 * InstanceModel.PackingOrder turns that list into the expected order, so instance k belongs to
 * window k / InstancesPerWindow and slot k % InstancesPerWindow.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Brambleway.Engine.Rendering;
using Olvane.BRGKit;

namespace Olvane.Tests.BRGKit;

public class BRGContainerLayoutTests : BRGTest
{
    private readonly BRGContainer m_Container = new();

    /// <summary>
    /// An instance takes 112 bytes (two 48-byte matrices and a 16-byte vector), so a 1024-byte
    /// window holds 9 and a 16384-byte one 146. 20 instances therefore split into 9, 9 and 2, 13
    /// leave the third window empty, and 300 split into 146, 146 and 8. The rows with count 0 cover
    /// a container that has room but no agents.
    /// </summary>
    public static TheoryData<InstanceDataBinding, int, int, int> Layouts => new()
    {
        { InstanceDataBinding.RawBuffer, 16384, 300, 300 },
        { InstanceDataBinding.ConstantBufferWindows, 16384, 300, 300 },
        { InstanceDataBinding.ConstantBufferWindows, 1024, 20, 20 },
        { InstanceDataBinding.ConstantBufferWindows, 1024, 20, 13 },
        { InstanceDataBinding.RawBuffer, 16384, 50, 0 },
        { InstanceDataBinding.ConstantBufferWindows, 16384, 50, 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_drawn_slot_decodes_to_its_instance_and_its_inverse(InstanceDataBinding binding, int window, int max, int count)
    {
        // The binding is overridden before Init, because the window size and buffer target that
        // Init sets up follow from it.
        RenderPlatform.OverrideForTests(binding, window);
        Assert.True(m_Container.Init(Quad, Lit, max, castShadows: true));
        List<ItemData> items = RandomItems(count);
        foreach (ItemData item in items)
            m_Container.AddAgent(item.position, item.forward, item.scale);

        m_Container.Update();
        Step();

        AssertDrawsMatch(items);
        AssertCullingOutput(items);
    }

    [Fact]
    public void Removed_and_moved_instances_are_packed_in_table_order_on_the_next_update()
    {
        RenderPlatform.OverrideForTests(InstanceDataBinding.ConstantBufferWindows, 1024);
        m_Container.Init(Quad, Lit, 40, castShadows: false);
        List<ItemData> items = RandomItems(30);
        var ids = items.Select(item => m_Container.AddAgent(item.position, item.forward, item.scale)).ToList();
        m_Container.Update();

        // The indices descend so that a removal does not shift the ones still to come; ids and
        // items shrink together to keep ids[n] the handle of items[n]. Index 4 below is then the
        // instance added sixth, as only index 2 was removed before it.
        foreach (int index in new[] { 17, 9, 2 })
        {
            m_Container.RemoveAgent(ids[index]);
            items.RemoveAt(index);
            ids.RemoveAt(index);
        }
        ItemData moved = Item(new Vector3(1, 2, 3), new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        m_Container.SetAgentTransform(ids[4], moved.position, moved.forward, moved.scale);
        items[4] = moved;
        m_Container.Update();
        Step();

        AssertDrawsMatch(items);
        AssertCullingOutput(items);
    }

    [Theory]
    [InlineData(InstanceDataBinding.RawBuffer, 16384)]
    [InlineData(InstanceDataBinding.ConstantBufferWindows, 1024)]
    public void The_buffer_holds_every_instances_matrices_and_animation_at_its_window_and_slot(InstanceDataBinding binding, int window)
    {
        RenderPlatform.OverrideForTests(binding, window);
        m_Container.Init(Quad, Lit, 60, castShadows: false);
        List<ItemData> items = RandomItems(40, seed: 3);
        var ids = items.Select(item => m_Container.AddAgent(item.position, item.forward, item.scale)).ToList();
        m_Container.Update();
        foreach (int index in new[] { 31, 0, 12, 13 })
        {
            m_Container.RemoveAgent(ids[index]);
            items.RemoveAt(index);
            ids.RemoveAt(index);
        }
        // A zero z scale gives a matrix without an inverse, so AssertInverse passes over this
        // instance.
        items[7] = Item(new Vector3(-3, 1, 2), new Vector3(0, 0, -1), new Vector3(1, 3, 0));
        m_Container.SetAgentTransform(ids[7], items[7].position, items[7].forward, items[7].scale);
        foreach (ItemData item in RandomItems(9, seed: 4))
        {
            items.Add(item);
            m_Container.AddAgent(item.position, item.forward, item.scale);
        }
        // This empties the range left by the first Update, so the range read below belongs to the
        // second Update alone.
        m_Container.Buffer!.TakeChangedRange(out _, out _);
        m_Container.Update();

        List<ItemData> order = InstanceModel.PackingOrder(items);
        ReadOnlySpan<byte> buffer = m_Container.Buffer!.Contents;
        int perWindow = m_Container.InstancesPerWindow;
        // The back end is told about every byte written, up to the last instance's animation vector.
        int last = items.Count - 1;
        Assert.True(m_Container.Buffer.TakeChangedRange(out int changedFrom, out int changedBytes));
        // 40 − 4 + 9 gives 45 instances, so last is 44. With 9 per window that is window 4, slot
        // 8: 4 · 1024 + 864 + 9 · 16 = 5104 bytes. The raw buffer has one window of 60: 5760 + 45
        // · 16 = 6480 bytes.
        Assert.Equal((0, last / perWindow * m_Container.WindowSize + perWindow * 96 + (last % perWindow + 1) * 16), (changedFrom, changedBytes));
        for (int k = 0; k < order.Count; k++)
        {
            // Within a window come perWindow object-to-world matrices, then as many inverses, then
            // the animation vectors. With 9 per window, instance 13 is window 1, slot 4: its data
            // starts at 1024 + 4 · 48 = 1216, 1024 + 13 · 48 = 1648 and 1024 + 864 + 64 = 1952.
            int start = k / perWindow * m_Container.WindowSize, slot = k % perWindow;
            Matrix4x4 objectToWorld = MemoryMarshal.Read<PackedMatrix>(buffer[(start + slot * 48)..]).ToMatrix();
            Matrix4x4 worldToObject = MemoryMarshal.Read<PackedMatrix>(buffer[(start + (perWindow + slot) * 48)..]).ToMatrix();
            AssertNear(InstanceModel.ObjectToWorld(order[k]), objectToWorld);
            AssertInverse(order[k], objectToWorld, worldToObject);
            Assert.Equal(Vector4.Zero, MemoryMarshal.Read<Vector4>(buffer[(start + perWindow * 96 + slot * 16)..]));
        }
    }

    [Fact]
    public void Windows_and_metadata_follow_the_platform_binding()
    {
        RenderPlatform.OverrideForTests(InstanceDataBinding.RawBuffer);
        var raw = new BRGContainer();
        raw.Init(Quad, Lit, 1000, false);
        // A raw buffer is one window sized for the maximum: 1000 · 112 = 112000 bytes, counted as
        // 28000 elements of 4 bytes.
        Assert.Equal((112000, 1000, 1, GraphicsBufferTarget.Raw, 28000), (raw.WindowSize, raw.InstancesPerWindow, raw.WindowCount, raw.Buffer!.Target, raw.Buffer.Count));
        Assert.Equal([(0, 0)], BatchWindows(raw));
        // A metadata value is the byte offset of its array plus 0x80000000; the offsets are 0,
        // 1000 · 48 and 1000 · 96.
        Assert.Equal([0x80000000u, 0x80000000u + 48000, 0x80000000u + 96000], MetadataValues(raw));
        raw.Shutdown();

        RenderPlatform.OverrideForTests(InstanceDataBinding.ConstantBufferWindows, 16384);
        var windowed = new BRGContainer();
        windowed.Init(Quad, Lit, 300, false);
        // 16384 / 112 rounds down to 146 instances, so 300 need 3 windows, 49152 bytes in all; the
        // constant buffer counts 16-byte elements, hence 3072.
        Assert.Equal((16384, 146, 3, 49152, GraphicsBufferTarget.Constant, 3072),
            (windowed.WindowSize, windowed.InstancesPerWindow, windowed.WindowCount, windowed.TotalBufferSize, windowed.Buffer!.Target, windowed.Buffer.Count));
        Assert.Equal([(0, 16384), (16384, 16384), (32768, 16384)], BatchWindows(windowed));
        // The arrays are spaced by the window's capacity of 146, not by the 300 instances: 146 ·
        // 48 = 7008 and 146 · 96 = 14016.
        Assert.Equal([0x80000000u, 0x80000000u + 7008, 0x80000000u + 14016], MetadataValues(windowed));
        Assert.Equal(new Vector3(524288), windowed.Group!.GlobalBounds.Extents);
        windowed.Shutdown();
    }

    [Fact]
    public void Instance_150_of_300_goes_to_window_1_slot_4()
    {
        // A window holds 146 instances, so instance 150 is slot 150 − 146 = 4 of the window that
        // starts at byte 16384.
        RenderPlatform.OverrideForTests(InstanceDataBinding.ConstantBufferWindows, 16384);
        m_Container.Init(Quad, Lit, 300, false);
        List<ItemData> items = RandomItems(300);
        foreach (ItemData item in items)
            m_Container.AddAgent(item.position, item.forward, item.scale);

        m_Container.Update();
        Step();

        // Instance 150 of the frame's packing order, in which the mirrored instances come last.
        RecordedDraw second = Recorder.Draws.Single(d => d.Draw.Batch.BufferOffset == 16384 && d.Draw.FirstSlot <= 4 && 4 < d.Draw.FirstSlot + d.Draw.InstanceCount);
        AssertNear(InstanceModel.ObjectToWorld(InstanceModel.PackingOrder(items)[150]), Decode(second, 4).ObjectToWorld);
    }

    [Fact]
    public void Without_a_mesh_or_material_the_commands_carry_the_null_handles_and_draw_nothing()
    {
        m_Container.Init(null, null, 10, false);
        m_Container.AddAgent(Vector3.Zero, Vector3.UnitZ, Vector3.One);

        m_Container.Update();
        Step();

        DrawCommand command = Assert.Single(Assert.Single(Recorder.Cullings).DrawCommands);
        Assert.Equal((MeshId.Null, MaterialId.Null), (command.Mesh, command.Material));
        Assert.Empty(Recorder.Draws);
        Assert.Empty(Errors);
    }

    public override void Dispose()
    {
        if (m_Container.IsInitialized)
            m_Container.Shutdown();
        base.Dispose();
    }

    private void AssertDrawsMatch(List<ItemData> items)
    {
        List<ItemData> order = InstanceModel.PackingOrder(items);
        int perWindow = m_Container.InstancesPerWindow;
        var seen = new HashSet<int>();
        foreach (RecordedDraw draw in Recorder.Draws)
        {
            // A raw buffer has a single window, so its slots already are instance numbers; in a
            // constant buffer the batch's byte offset gives the window.
            int window = m_Container.Buffer!.Target == GraphicsBufferTarget.Constant ? draw.Draw.Batch.BufferOffset / m_Container.WindowSize : 0;
            for (int slot = draw.Draw.FirstSlot; slot < draw.Draw.FirstSlot + draw.Draw.InstanceCount; slot++)
            {
                int k = window * perWindow + slot;
                // Together with the final count this proves that each instance is drawn exactly
                // once: a repeat fails here, a missing one at the count, and a k past the end of
                // the list on order[k].
                Assert.True(seen.Add(k), $"instance {k} drawn twice");
                var (objectToWorld, worldToObject, animation) = Decode(draw, slot);
                AssertNear(InstanceModel.ObjectToWorld(order[k]), objectToWorld);
                AssertInverse(order[k], objectToWorld, worldToObject);
                Assert.True(InstanceModel.Mirrors(order[k]) == draw.Draw.FlipWinding, $"instance {k} with scale {order[k].scale} drawn with FlipWinding {draw.Draw.FlipWinding}");
                Assert.Equal(Vector4.Zero, animation);
            }
        }
        Assert.Equal(items.Count, seen.Count);
    }

    // A zero scale axis has no inverse (left to the engine's matrix inverse); every other matrix has one.
    private static void AssertInverse(in ItemData item, Matrix4x4 objectToWorld, Matrix4x4 worldToObject)
    {
        if (item.scale.X != 0 && item.scale.Y != 0 && item.scale.Z != 0)
            AssertNear(Matrix4x4.Identity, objectToWorld * worldToObject);
    }

    /// <summary>
    /// One command for each run of consecutive instances of the packing order that lie in one window and
    /// share their mirroring; the visible list names the slots 0 to the largest window's count − 1.
    /// </summary>
    private unsafe void AssertCullingOutput(List<ItemData> items)
    {
        int perWindow = m_Container.InstancesPerWindow;
        List<ItemData> order = InstanceModel.PackingOrder(items);
        var expected = new List<(uint Offset, uint Count, BatchId Batch, DrawCommandFlags Flags)>();
        for (int k = 0; k < order.Count; k++)
        {
            var batch = new BatchId((uint)(k / perWindow + 1));
            DrawCommandFlags flags = InstanceModel.Mirrors(order[k]) ? DrawCommandFlags.FlipWinding : DrawCommandFlags.None;
            // A run ends at a change of window or of mirroring. With 9 per window, 13 plain and 7
            // mirrored instances give runs of 9, 4, 5 and 2, the middle two both in batch 2.
            if (expected.Count > 0 && expected[^1].Batch == batch && expected[^1].Flags == flags)
                expected[^1] = expected[^1] with { Count = expected[^1].Count + 1 };
            else
                expected.Add(((uint)(k % perWindow), 1, batch, flags));
        }
        RecordedCulling culling = Assert.Single(Recorder.Cullings);
        DrawRange range = Assert.Single(culling.DrawRanges);
        Assert.Equal((0u, (uint)expected.Count), (range.DrawCommandsBegin, range.DrawCommandsCount));
        Assert.Equal(1u, range.Filter.RenderingLayerMask);
        Assert.Equal(Enumerable.Range(0, Math.Min(order.Count, perWindow)), culling.VisibleInstances);
        Assert.Equal(culling.VisibleInstances.Length, culling.Commands.VisibleInstanceCount);
        Assert.Equal(expected, culling.DrawCommands.Select(static c => (c.VisibleOffset, c.VisibleCount, c.Batch, c.Flags)));
        Assert.All(culling.DrawCommands, static c => Assert.Equal(0xff, c.SplitVisibilityMask));
        if (order.Count == 0)
            Assert.True(culling.Commands.DrawCommands == null && culling.Commands.VisibleInstances == null);
    }

    /// <summary>
    /// The pair (-1, -1) stands for a batch id the group does not know, so that a missing window
    /// fails the comparison.
    /// </summary>
    private static (int, int)[] BatchWindows(BRGContainer container) =>
        Enumerable.Range(1, container.WindowCount)
            .Select(id => container.Group!.TryGetBatch(new BatchId((uint)id), out Batch batch) ? (batch.BufferOffset, batch.WindowSize) : (-1, -1))
            .ToArray();

    private static uint[] MetadataValues(BRGContainer container)
    {
        Assert.True(container.Group!.TryGetBatch(new BatchId(1), out Batch batch));
        return batch.Metadata.Select(static m => m.Value).ToArray();
    }
}
