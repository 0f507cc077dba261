/*
 * Checks the BRGSystem singleton, which keeps named instance groups and passes agent calls on to
 * the group of that name. The constructor calls Init before each test, as the system refuses work
 * without it; a test then creates groups, adds agents through Add and reads the ids, the world's
 * batch groups or the recorded draws. Update uploads the groups, and Step must follow before their
 * draws can be read.
 */
using System.Numerics;
using Brambleway.Engine.Rendering;
using Olvane.BRGKit;

namespace Olvane.Tests.BRGKit;

public class BRGSystemTests : BRGTest
{
    private static readonly Mesh Other = new("other", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 1]);

    private readonly BRGSystem m_System = BRGSystem.Instance;

    public BRGSystemTests()
    {
        m_System.Init();
    }

    [Fact]
    public void A_taken_name_keeps_its_first_group()
    {
        m_System.CreateBatchGroup("trees", Quad, Lit, 100, false);

        m_System.CreateBatchGroup("trees", Other, Lit, 5, true);

        Assert.True(m_System.TryGetGroup("trees", out BRGContainer? group));
        Assert.Equal(100, group.maxInstanceCount);
        // A single batch group in the world shows that the second call built nothing, not even an
        // unreachable group.
        BatchGroup batches = Assert.Single(World.Rendering.BatchGroups);
        Assert.True(batches.UsesMesh(Quad));
        Assert.False(batches.UsesMesh(Other));
    }

    [Fact]
    public void Ids_belong_to_their_group_and_unknown_groups_answer_neutrally()
    {
        m_System.CreateBatchGroup("trees", Quad, Lit, 10, false);
        m_System.CreateBatchGroup("Trees", Quad, Lit, 10, false);

        // Ids count from 1 in each group and names differ by case, so both groups hand out 1.
        Assert.Equal(1, Add("trees"));
        Assert.Equal(1, Add("Trees"));
        Assert.Equal(2, Add("trees"));
        Assert.Equal(-1, Add("rocks"));
        m_System.RemoveAgent("rocks", 1);
        m_System.SetAgentTransform("rocks", 1, Vector3.Zero, Vector3.UnitZ, Vector3.One);

        Assert.False(m_System.TryGetGroup("rocks", out _));
        Assert.Empty(Captured.Entries);
    }

    [Fact]
    public void Update_uploads_every_group_in_creation_order()
    {
        m_System.Update();
        m_System.CreateBatchGroup("b", Quad, Lit, 10, false);
        m_System.CreateBatchGroup("a", Quad, Lit, 10, false);
        Add("b");
        Add("a");
        Add("a");
        // Id 2 is the second agent of "a", which the check below finds in slot 1 of the second
        // draw.
        m_System.SetAgentTransform("a", 2, new Vector3(5, 0, 5), Vector3.UnitX, Vector3.One);

        m_System.Update();
        Step();

        // "b" was created first and holds one agent, "a" holds two; sorting by name would give 2,
        // 1.
        Assert.Equal([1, 2], Recorder.Draws.Select(static d => d.Draw.InstanceCount));
        AssertNear(InstanceModel.ObjectToWorld(Item(new Vector3(5, 0, 5), Vector3.UnitX, Vector3.One)), Decode(Recorder.Draws[1], 1).ObjectToWorld);
    }

    [Fact]
    public void After_on_destroy_the_names_stay_taken_and_the_groups_stay_shut()
    {
        m_System.CreateBatchGroup("trees", Quad, Lit, 10, false);
        Add("trees");

        m_System.OnDestroy();
        m_System.CreateBatchGroup("trees", Quad, Lit, 10, false);

        Assert.Empty(World.Rendering.BatchGroups);
        // The taken name accepts no agent after the shutdown, so the answer is -1 as for an
        // unknown group.
        Assert.Equal(-1, Add("trees"));
        m_System.OnDestroy();
        Assert.Equal(2, Warnings.Count);
    }

    [Fact]
    public void A_group_that_cannot_be_set_up_leaves_its_name_free()
    {
        m_System.CreateBatchGroup("trees", Quad, Lit, 0, false);
        m_System.CreateBatchGroup("trees", Quad, Lit, 10, false);

        Assert.Single(Errors);
        Assert.Equal(1, Add("trees"));
    }

    [Fact]
    public void A_second_init_keeps_the_groups()
    {
        m_System.CreateBatchGroup("trees", Quad, Lit, 10, false);

        m_System.Init();

        // Id 1 shows that the group is still there; a lost group would answer -1.
        Assert.Equal(1, Add("trees"));
        Assert.Single(Warnings);
    }

    [Fact]
    public void Calls_before_init_are_refused_with_an_error()
    {
        // The reset drops the instance that the constructor initialised, so Instance must be read
        // again; m_System still refers to the old one.
        BRGSystem.ResetForTests();
        BRGSystem fresh = BRGSystem.Instance;

        fresh.CreateBatchGroup("trees", Quad, Lit, 10, false);
        Assert.Equal(-1, fresh.AddAgent("trees", Vector3.Zero, Vector3.UnitZ, Vector3.One));
        fresh.Update();

        Assert.Equal(3, Errors.Count);
        Assert.All(Errors, static e => Assert.Equal("BRGSystem Error : not init", e));
        Assert.Empty(World.Rendering.BatchGroups);
    }

    private int Add(string group) => m_System.AddAgent(group, Vector3.Zero, Vector3.UnitZ, Vector3.One);
}
