using System.Numerics;
using Brambleway.Engine.Rendering;
using Olvane.BRGKit;

namespace Olvane.Tests.BRGKit;

/// <summary>Instances whose scale mirrors them, drawn with a one-sided mesh by the recording back end.</summary>
public class BRGContainerMirrorTests : BRGTest
{
    // A closed box, one-sided: each face winds counter-clockwise seen from outside.
    private static readonly Mesh s_Box = UnitCube.Create("box");

    private readonly BRGContainer m_Container = new();

    [Theory]
    [InlineData(InstanceDataBinding.RawBuffer, 16384)]
    // Nine instances a window: the mirrored instances share a window with the others and spill into the next.
    [InlineData(InstanceDataBinding.ConstantBufferWindows, 1024)]
    public void Every_instance_shows_the_faces_that_face_the_camera_mirrored_or_not(InstanceDataBinding binding, int window)
    {
        RenderPlatform.OverrideForTests(binding, window);
        m_Container.Init(s_Box, Lit, 20, false);
        // One or three negative axes mirror; two are a half turn.
        Vector3[] scales = [new(1, 1, 1), new(1, 1, -1), new(-1, 1, -1), new(-1, -1, -1), new(3, -0.5f, 2), new(-2, 0.5f, 1.5f)];
        Vector3[] facings = [new(1, 0.6f, 0.3f), new(-0.4f, -0.7f, 1), new(0.2f, 0.9f, -1)];
        var items = new List<ItemData>();
        foreach (Vector3 facing in facings)
        {
            foreach (Vector3 scale in scales)
            {
                ItemData item = Item(new Vector3(items.Count * 6 - 50, 0, 0), facing, scale);
                items.Add(item);
                m_Container.AddAgent(item.position, item.forward, item.scale);
            }
        }

        // From above and aside: the look rotation keeps every local x axis level, which a camera straight above sees edge-on.
        Vector3 toCamera = new(30, 50, 40);
        Camera.LookAt(toCamera, Vector3.Zero, Vector3.UnitY);
        m_Container.Update();
        Step();

        var drawn = new HashSet<Vector3>();
        foreach (RecordedDraw draw in Recorder.Draws)
        {
            for (int slot = draw.Draw.FirstSlot; slot < draw.Draw.FirstSlot + draw.Draw.InstanceCount; slot++)
            {
                Matrix4x4 objectToWorld = Decode(draw, slot).ObjectToWorld;
                ItemData item = items.Single(i => Vector3.Distance(i.position, objectToWorld.Translation) < 1e-3f);
                Assert.True(drawn.Add(item.position), $"the instance at {item.position} is drawn twice");
                AssertShowsItsCameraFacingSides(item, objectToWorld, draw.Camera.ViewProjection, toCamera, draw.Draw.FlipWinding);
            }
        }
        Assert.Equal(items.Count, drawn.Count);
    }

    [Fact]
    public void Mirrored_instances_get_commands_of_their_own_after_the_others()
    {
        RenderPlatform.OverrideForTests(InstanceDataBinding.ConstantBufferWindows, 1024);
        m_Container.Init(s_Box, Lit, 30, false);
        int[] mirrored = [2, 5, 11, 12, 15, 17, 19];
        int[] ids = Enumerable.Range(0, 20)
            .Select(i => m_Container.AddAgent(new Vector3(i, 0, 0), Vector3.UnitZ, mirrored.Contains(i) ? new Vector3(1, -1, 1) : Vector3.One))
            .ToArray();

        m_Container.Update();
        Step();

        // 13 kept: window 0 full, 4 in window 1; the 7 mirrored fill window 1's slots 4 to 8 and two of window 2.
        Assert.Equal(
            [(0u, 9u, 1u, DrawCommandFlags.None), (0u, 4u, 2u, DrawCommandFlags.None), (4u, 5u, 2u, DrawCommandFlags.FlipWinding), (0u, 2u, 3u, DrawCommandFlags.FlipWinding)],
            Commands());
        // The first mirrored instance of the table is instance 13 of the frame: window 1, slot 4.
        RecordedDraw flipped = Recorder.Draws.First(static d => d.Draw.FlipWinding);
        Assert.Equal((1024, 4), (flipped.Draw.Batch.BufferOffset, flipped.Draw.FirstSlot));
        Assert.Equal(new Vector3(2, 0, 0), Decode(flipped, 4).ObjectToWorld.Translation);

        // Unmirrored, removed and mirrored again: the commands follow at the next update.
        m_Container.SetAgentTransform(ids[2], new Vector3(2, 0, 0), Vector3.UnitZ, Vector3.One);
        m_Container.RemoveAgent(ids[5]);
        m_Container.SetAgentTransform(ids[0], Vector3.Zero, Vector3.UnitZ, new Vector3(-1, -1, -1));
        foreach (int i in new[] { 11, 12, 15, 17, 19 })
            m_Container.SetAgentTransform(ids[i], new Vector3(i, 0, 0), Vector3.UnitZ, new Vector3(2, 2, 2));
        m_Container.Update();
        Step();

        Assert.Equal(
            [(0u, 9u, 1u, DrawCommandFlags.None), (0u, 9u, 2u, DrawCommandFlags.None), (0u, 1u, 3u, DrawCommandFlags.FlipWinding)],
            Commands());
        Assert.Equal(Vector3.Zero, Decode(Recorder.Draws[^1], 0).ObjectToWorld.Translation);
    }

    public override void Dispose()
    {
        if (m_Container.IsInitialized)
            m_Container.Shutdown();
        base.Dispose();
    }

    private (uint, uint, uint, DrawCommandFlags)[] Commands() =>
        Assert.Single(Recorder.Cullings).DrawCommands.Select(static c => (c.VisibleOffset, c.VisibleCount, c.Batch.Value, c.Flags)).ToArray();

    /// <summary>
    /// A triangle survives back-face culling when it winds counter-clockwise on screen, or clockwise in a
    /// draw that flips the winding; that must be exactly the triangles whose outward normal, carried
    /// into the world by the model matrix's inverse transpose, points to the (orthographic) camera.
    /// </summary>
    private static void AssertShowsItsCameraFacingSides(in ItemData item, Matrix4x4 objectToWorld, Matrix4x4 viewProjection, Vector3 toCamera, bool flipWinding)
    {
        Assert.True(Matrix4x4.Invert(InstanceModel.ObjectToWorld(item), out Matrix4x4 inverse));
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        ReadOnlySpan<int> indices = s_Box.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector2 a = Screen(s_Box.Positions[indices[t]], objectToWorld, viewProjection);
            Vector2 b = Screen(s_Box.Positions[indices[t + 1]], objectToWorld, viewProjection);
            Vector2 c = Screen(s_Box.Positions[indices[t + 2]], objectToWorld, viewProjection);
            float winding = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            bool shown = winding > 0 != flipWinding;
            Vector3 normal = Vector3.TransformNormal(s_Box.Normals[indices[t]], normalMatrix);
            float towards = Vector3.Dot(Vector3.Normalize(normal), Vector3.Normalize(toCamera));
            Assert.True(Math.Abs(towards) > 1e-3f, "a face seen edge-on tells nothing");
            Assert.True(shown == towards > 0,
                $"the instance with scale {item.scale} facing {item.forward} {(shown ? "shows" : "hides")} its face of normal {s_Box.Normals[indices[t]]}");
        }
    }

    private static Vector2 Screen(Vector3 local, Matrix4x4 objectToWorld, Matrix4x4 viewProjection)
    {
        Vector4 clip = Vector4.Transform(new Vector4(Vector3.Transform(local, objectToWorld), 1f), viewProjection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }
}
