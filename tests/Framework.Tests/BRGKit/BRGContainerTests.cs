/*
 * Drives one instance container through its life: initialisation, adding and removing agents by
 * id, upload, culling and shutdown. A typical test calls Init, changes agents, calls Update to
 * upload them and Step to run a frame, then reads the recorded draws. Refusals are checked through
 * return values and the captured errors and warnings, and releases through the count of live
 * persistent allocations. xUnit builds a new test object per case, so the container starts
 * uninitialised each time.
 */
using System.Numerics;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Rendering;
using Olvane.BRGKit;

namespace Olvane.Tests.BRGKit;

public class BRGContainerTests : BRGTest
{
    private readonly BRGContainer m_Container = new();

    [Fact]
    public void Ids_start_at_1_and_are_never_reused()
    {
        m_Container.Init(Quad, Lit, 10, false);
        int[] first = Enumerable.Range(0, 3).Select(_ => Add()).ToArray();

        m_Container.RemoveAgent(3);

        // Removing 3 leaves two agents; the next Add returns 4, not the freed 3, and brings the
        // count back to three. The Add inside the assertion must run before the count is read.
        Assert.Equal([1, 2, 3], first);
        Assert.Equal(4, Add());
        Assert.Equal(3, m_Container.instanceCount);
    }

    [Fact]
    public void Unknown_ids_are_logged_and_change_nothing()
    {
        m_Container.Init(Quad, Lit, 10, false);
        Add();

        m_Container.RemoveAgent(7);
        m_Container.SetAgentTransform(8, Vector3.One, Vector3.UnitX, Vector3.One);

        Assert.Equal(1, m_Container.instanceCount);
        Assert.Equal("try to remove by non-existent key", Errors[0]);
        Assert.Contains("non-existent key 8", Errors[1]);
    }

    [Fact]
    public void A_full_container_refuses_more_instances_with_an_error()
    {
        m_Container.Init(Quad, Lit, 2, false);
        Add();
        Add();

        Assert.Equal(-1, Add());

        Assert.Equal(2, m_Container.instanceCount);
        Assert.Contains("full", Assert.Single(Errors));
        m_Container.Update();
        Step();
        // Summing over draws keeps the check independent of how the instances are split into draw
        // commands.
        Assert.Equal(2, Recorder.Draws.Sum(static d => d.Draw.InstanceCount));
    }

    [Fact]
    public void Culling_draws_what_the_last_update_uploaded_not_later_changes()
    {
        m_Container.Init(Quad, Lit, 10, false);
        Step();
        // Culling still runs once for an initialised container, but yields no commands because
        // nothing has been uploaded.
        Assert.Empty(Assert.Single(Recorder.Cullings).DrawCommands);

        for (int i = 0; i < 5; i++)
            Add();
        Step();
        Assert.Empty(Recorder.Draws);

        m_Container.Update();
        Add();
        m_Container.RemoveAgent(1);
        m_Container.RemoveAgent(2);
        Step();

        // Five agents were live at the last Update. The later add and two removals give 5 + 1 - 2
        // = 4, which shows only after the next Update.
        Assert.Equal(5, Recorder.Draws.Sum(static d => d.Draw.InstanceCount));
        m_Container.Update();
        Step();
        Assert.Equal(4, Recorder.Draws.Sum(static d => d.Draw.InstanceCount));
    }

    [Fact]
    public void Shutdown_releases_everything_and_later_calls_only_warn()
    {
        // Taken before Init, so the later comparison covers just what this container allocates.
        long persistent = NativeHeap.LiveCount(Allocator.Persistent);
        m_Container.Init(Quad, Lit, 10, false);
        Add();
        m_Container.Update();

        m_Container.Shutdown();

        Assert.Equal(persistent, NativeHeap.LiveCount(Allocator.Persistent));
        Assert.Empty(World.Rendering.BatchGroups);
        Assert.Equal(0, m_Container.instanceCount);
        Assert.Equal(-1, Add());
        m_Container.RemoveAgent(1);
        m_Container.SetAgentTransform(1, Vector3.Zero, Vector3.UnitZ, Vector3.One);
        m_Container.Update();
        m_Container.Shutdown();
        Assert.False(m_Container.Init(Quad, Lit, 10, false));
        // One warning each from AddAgent, RemoveAgent, SetAgentTransform, Update, the second
        // Shutdown and Init. A container that has been shut down therefore cannot be initialised
        // again.
        Assert.Equal(6, Warnings.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Before_init_every_call_does_nothing()
    {
        Assert.Equal(-1, Add());
        m_Container.RemoveAgent(1);
        m_Container.Update();
        m_Container.Shutdown();

        // Unlike calls after Shutdown, calls before Init log nothing, not even a warning.
        Assert.Empty(Captured.Entries);
    }

    [Fact]
    public void A_second_init_is_ignored_with_a_warning()
    {
        Assert.True(m_Container.Init(Quad, Lit, 10, false));

        Assert.False(m_Container.Init(Quad, Lit, 50, true));

        Assert.Equal(10, m_Container.maxInstanceCount);
        Assert.Single(World.Rendering.BatchGroups);
        Assert.Single(Warnings);
    }

    /// <summary>
    /// An instance takes 48 + 48 + 16 = 112 bytes, so 19,173,962 of them need 2,147,483,744 bytes,
    /// 96 more than 2 GiB. The 96-byte window is 16 bytes short of a single instance.
    /// </summary>
    [Theory]
    [InlineData(InstanceDataBinding.RawBuffer, 16384, 0)]
    [InlineData(InstanceDataBinding.RawBuffer, 16384, -5)]
    // 19,173,962 instances of 112 bytes pass 2 GiB.
    [InlineData(InstanceDataBinding.RawBuffer, 16384, 19_173_962)]
    [InlineData(InstanceDataBinding.ConstantBufferWindows, 16384, int.MaxValue)]
    // A window smaller than one instance holds none.
    [InlineData(InstanceDataBinding.ConstantBufferWindows, 96, 10)]
    public void Init_refuses_a_maximum_it_cannot_hold(InstanceDataBinding binding, int window, int max)
    {
        // The binding and window size must be in place before Init, whose capacity check depends
        // on them.
        RenderPlatform.OverrideForTests(binding, window);
        long persistent = NativeHeap.LiveCount(Allocator.Persistent);

        Assert.False(m_Container.Init(Quad, Lit, max, false));

        Assert.Single(Errors);
        Assert.Empty(World.Rendering.BatchGroups);
        Assert.Equal(persistent, NativeHeap.LiveCount(Allocator.Persistent));
        Assert.Equal(-1, Add());
    }

    [Fact]
    public void Shadow_casting_reaches_the_filter_settings()
    {
        m_Container.Init(Quad, Lit, 4, castShadows: true);
        Add();
        m_Container.Update();

        Step();

        DrawFilterSettings filter = Assert.Single(Recorder.Draws).Draw.Filter;
        Assert.Equal((ShadowCasting.On, true, MotionVectorMode.CameraOnly), (filter.ShadowCasting, filter.ReceiveShadows, filter.MotionVectors));
    }

    public override void Dispose()
    {
        // An extra Shutdown would log a warning, hence the guard. It runs before the base
        // clean-up, while the world the container registered with is still there.
        if (m_Container.IsInitialized)
            m_Container.Shutdown();
        base.Dispose();
    }

    /// <summary>
    /// The position lies near the centre of the camera's view, so an uploaded agent is drawn.
    /// </summary>
    private int Add() => m_Container.AddAgent(new Vector3(1, 0, 1), Vector3.UnitZ, Vector3.One);
}
