/*
 * Runs frames against a recording back end and checks what reaches it from the culling callbacks
 * of batch groups. A BatchFixture supplies a group whose callback returns the visible slots, draw
 * commands and ranges the test has set; Step then runs a frame in which the scene asks the group,
 * checks the output and turns it into draws in m_Recorder. Tests fill the fixture before they
 * step, because the callback reads it during the frame. The remaining tests cover struct sizes,
 * batch argument checks, orthographic depth and the platform facts, and need no frame.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Mathematics;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Rendering;

public class RenderSceneTests : HostTest
{
    private readonly RecordingRenderBackend m_Recorder = new();
    private readonly Camera m_Camera;

    public RenderSceneTests()
    {
        // The recorder must be in place before the first Step, since the assertions read the draws
        // and cullings it collects during the frame.
        World.Renderer = m_Recorder;
        m_Camera = new SceneObject("top").AddComponent<Camera>();
        // The camera looks straight down, so the Y axis is parallel to the view direction and
        // cannot serve as up; -Z takes its place. With a 40 by 40 view centred on the origin, x
        // and z are visible from -20 to 20.
        m_Camera.LookAt(new Vector3(0, 20, 0), Vector3.Zero, -Vector3.UnitZ);
        m_Camera.SetOrthographic(40, 40, 1, 100);
    }

    /// <summary>
    /// A callback fills unmanaged memory laid out as these structs, so a field added, removed or
    /// padded differently changes the byte count its allocations rely on.
    /// </summary>
    [Fact]
    public void Culling_output_layouts_have_the_sizes_callbacks_allocate_for()
    {
        Assert.Equal(32, Unsafe.SizeOf<DrawCommand>());
        Assert.Equal(20, Unsafe.SizeOf<DrawRange>());
        Assert.Equal(12, Unsafe.SizeOf<DrawFilterSettings>());
    }

    /// <summary>
    /// Each row holds the visible slots, then flat pairs of offset and count into them, then the
    /// expected runs. In the second row the one command covers 4, 2, 3, 9: 4 stands alone, 2 and 3
    /// join, 9 stands alone, and the list order is kept. In the first row slots 2 and 3 are
    /// neighbours but belong to different commands, so they are not merged.
    /// </summary>
    public static TheoryData<int[], uint[], (int First, int Count)[]> Runs => new()
    {
        // Consecutive slots make one draw per command.
        { [0, 1, 2, 3, 4], [0, 3, 3, 2], [(0, 3), (3, 2)] },
        // Gaps and reordering split a command into runs of consecutive slots.
        { [4, 2, 3, 9], [0, 4], [(4, 1), (2, 2), (9, 1)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_command_draws_its_visible_slots_as_runs_of_consecutive_slots(int[] visible, uint[] commandRanges, (int First, int Count)[] expected)
    {
        using var fixture = new BatchFixture { Visible = visible };
        fixture.Commands = commandRanges.Chunk(2).Select(pair => fixture.Command(pair[0], pair[1])).ToArray();

        Step();

        Assert.Equal(expected, m_Recorder.Draws.Select(static d => (d.Draw.FirstSlot, d.Draw.InstanceCount)));
        Assert.All(m_Recorder.Draws, d => Assert.Same(BatchFixture.Triangle, d.Draw.Mesh));
        // One camera and one frame give one call, which also proves that the user context is
        // handed back to the callback.
        var (context, userContext) = Assert.Single(fixture.Calls);
        Assert.Same(m_Camera, context.Camera);
        Assert.Equal("context", userContext);
    }

    [Fact]
    public void Commands_that_do_not_fit_the_group_or_the_output_are_dropped_with_an_error()
    {
        using var fixture = new BatchFixture { Visible = [0, 1] };
        DrawCommand unknownBatch = fixture.Command(0, 1);
        unknownBatch.Batch = new BatchId(99);
        DrawCommand noMesh = fixture.Command(0, 1);
        noMesh.Mesh = MeshId.Null;
        // Only the first command is drawable: the second names a batch the group does not have,
        // the third wants five slots from offset 1 of a list of two, and the last has the null
        // mesh.
        fixture.Commands = [fixture.Command(0, 2), unknownBatch, fixture.Command(1, 5), noMesh];
        // The first range covers the four commands; the second starts at 3 and asks for two, so it
        // runs past the end and is the third reported fault.
        fixture.Ranges = [new DrawRange { DrawCommandsCount = 4 }, new DrawRange { DrawCommandsBegin = 3, DrawCommandsCount = 2 }];

        Step();

        RecordedDraw draw = Assert.Single(m_Recorder.Draws);
        Assert.Equal((0, 2), (draw.Draw.FirstSlot, draw.Draw.InstanceCount));
        // The null mesh draws nothing without a word; the other three faults are each reported.
        Assert.Equal(3, Captured.Messages(LogType.Error).Count);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_groups_still_draw()
    {
        using var failing = new BatchFixture { Throw = new InvalidOperationException("boom"), Visible = [0] };
        failing.Commands = [failing.Command(0, 1)];
        using var working = new BatchFixture { Visible = [0] };
        working.Commands = [working.Command(0, 1)];
        long liveBefore = NativeHeap.LiveCount(Allocator.TempJob);

        Step();

        Assert.Same(working.Group, Assert.Single(m_Recorder.Draws).Draw.Group);
        Assert.Contains("boom", Assert.Single(Captured.Messages(LogType.Exception)));
        // The count returning to its earlier value shows that a throwing callback leaves no
        // TempJob memory behind, in its own group or in the working one.
        Assert.Equal(liveBefore, NativeHeap.LiveCount(Allocator.TempJob));
    }

    [Fact]
    public void Outputs_are_released_after_the_frame_and_the_recording_keeps_copies()
    {
        using var fixture = new BatchFixture { Visible = [0, 1, 2] };
        fixture.Commands = [fixture.Command(0, 3)];
        long liveBefore = NativeHeap.LiveCount(Allocator.TempJob);

        Step(2);

        Assert.Equal(liveBefore, NativeHeap.LiveCount(Allocator.TempJob));
        Assert.Empty(World.Rendering.FrameOutputs);
        // Two frames made two calls, yet the recorder holds one culling, so it does not pile up
        // over frames. Its slots are still readable after the native output was freed because they
        // are copies.
        RecordedCulling culling = Assert.Single(m_Recorder.Cullings);
        Assert.Equal([0, 1, 2], culling.VisibleInstances);
        Assert.Equal(2, fixture.Calls.Count);
    }

    /// <summary>
    /// The view ends at x = 20. Bounds centred on 25 still reach back over that edge, while those
    /// centred on 40 lie clear of it.
    /// </summary>
    [Theory]
    // Inside the view, straddling its edge, and wholly beside it.
    [InlineData(0f, true)]
    [InlineData(25f, true)]
    [InlineData(40f, false)]
    public void A_group_whose_bounds_the_camera_cannot_see_is_not_asked(float x, bool asked)
    {
        using var fixture = new BatchFixture();
        fixture.Group.SetGlobalBounds(new Bounds(new Vector3(x, 0, 0), new Vector3(10)));

        Step();

        Assert.Equal(asked, fixture.Calls.Count == 1);
    }

    [Fact]
    public void Batches_must_lie_inside_their_buffer_and_a_disposed_group_leaves_the_scene()
    {
        using var fixture = new BatchFixture();
        int data = ShaderProperty.ToId("_Data");
        using var constant = new GraphicsBuffer(GraphicsBufferTarget.Constant, 4);

        // Assert.Throws accepts the exact exception type alone, so the split between
        // ArgumentOutOfRangeException for placement and plain ArgumentException for metadata and
        // unknown ids is part of what is checked.
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.Group.AddBatch([], fixture.Buffer, 1024, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.Group.AddBatch([], fixture.Buffer, 512, 1024));
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.Group.AddBatch([], constant, 0, 0));
        Assert.Throws<ArgumentException>(() => fixture.Group.AddBatch([new MetadataValue(data, 64)], constant, 0, 64));
        Assert.Throws<ArgumentException>(() => fixture.Group.RemoveBatch(new BatchId(42)));

        fixture.Group.Dispose();

        Assert.Empty(World.Rendering.BatchGroups);
        Assert.Throws<ObjectDisposedException>(() => fixture.Group.RegisterMesh(BatchFixture.Triangle));
    }

    [Fact]
    public void Orthographic_depth_runs_from_minus_one_at_near_to_one_at_far()
    {
        Camera camera = new SceneObject("depth").AddComponent<Camera>();
        camera.SetOrthographic(2, 2, 1, 11);
        camera.LookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);

        // An orthographic projection leaves w at 1, so Z can be compared without a divide. With
        // near 1 and far 11, depth is (2 * distance - 12) / 10: distance 1 gives -1 and distance
        // 11 gives 1.
        Assert.Equal(-1f, Vector4.Transform(new Vector4(0, 0, -1, 1), camera.ViewProjection).Z, 5);
        Assert.Equal(1f, Vector4.Transform(new Vector4(0, 0, -11, 1), camera.ViewProjection).Z, 5);
    }

    [Fact]
    public void Platform_facts_come_from_the_back_end_unless_a_test_overrides_them()
    {
        Assert.Equal((InstanceDataBinding.RawBuffer, 16384), (RenderPlatform.InstanceBinding, RenderPlatform.MaxConstantBufferWindowSize));

        RenderPlatform.Report(InstanceDataBinding.ConstantBufferWindows, 65536);
        Assert.Equal((InstanceDataBinding.ConstantBufferWindows, 65536), (RenderPlatform.InstanceBinding, RenderPlatform.MaxConstantBufferWindowSize));

        RenderPlatform.OverrideForTests(InstanceDataBinding.RawBuffer, 1024);
        // A later report must not show through the override, so the values below stay at those set
        // for the test.
        RenderPlatform.Report(InstanceDataBinding.ConstantBufferWindows, 32768);
        Assert.Equal((InstanceDataBinding.RawBuffer, 1024), (RenderPlatform.InstanceBinding, RenderPlatform.MaxConstantBufferWindowSize));

        // The size is validated even while an override hides what is reported.
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderPlatform.Report(InstanceDataBinding.RawBuffer, 1000));
    }
}
