using System.Buffers;
using System.Numerics;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Mathematics;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// What a world draws besides its UI: the cameras (every active and enabled <see cref="Camera"/>) and
/// the batch groups. In the rendering phase the back end asks each group's culling callback for each
/// camera (<see cref="CollectDraws"/>); the outputs are released once the frame's rendering is over.
/// Main thread only.
/// </summary>
public sealed class RenderScene
{
    private readonly List<Camera> m_Cameras = new();
    private readonly List<BatchGroup> m_Groups = new();
    private readonly List<CullingOutput> m_FrameOutputs = new();
    private long m_LastEnabledOrder;

    /// <summary>The active and enabled cameras in drawing order: by <see cref="Camera.Depth"/>, equal depths in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!IsInDrawingOrder())
            {
                // An insertion sort: the list is short and almost always in order already.
                for (int i = 1; i < m_Cameras.Count; i++)
                {
                    Camera camera = m_Cameras[i];
                    int j = i - 1;
                    for (; j >= 0 && DrawsAfter(m_Cameras[j], camera); j--)
                        m_Cameras[j + 1] = m_Cameras[j];
                    m_Cameras[j + 1] = camera;
                }
            }
            return m_Cameras;
        }
    }

    /// <summary>Live batch groups, in the order they were made.</summary>
    public IReadOnlyList<BatchGroup> BatchGroups => m_Groups;

    /// <summary>The culling outputs of the frame so far, in the order asked; empty once released.</summary>
    public IReadOnlyList<CullingOutput> FrameOutputs => m_FrameOutputs;

    /// <summary>
    /// Whether the window shows the frame rate over the game area: a developer aid, off unless the GM
    /// state switch turns it on. It is drawn after every capture of the frame, so no capture or
    /// screenshot ever holds it.
    /// </summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>
    /// Asks every batch group whose bounds the camera can see for its draw commands and appends the valid
    /// draws of the layers the camera draws to <paramref name="draws"/>, group by group in the order the groups were made. A command with
    /// the null mesh or material draws nothing; one that names a batch, mesh or material the group does
    /// not hold, or visible instances outside the output's
    /// list, is dropped with an error line. Whether the slots fit the batch's window depends on the
    /// shader's element sizes; the back end checks that.
    /// </summary>
    public void CollectDraws(Camera camera, List<BatchDraw> draws)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(draws);
        var context = new CullingContext(camera, camera.View, camera.Projection);
        Matrix4x4 viewProjection = camera.ViewProjection;
        // A callback may make or dispose groups: the walk goes over the groups as they were, in a rented copy
        // so that a frame allocates nothing here.
        int count = m_Groups.Count;
        BatchGroup[] groups = ArrayPool<BatchGroup>.Shared.Rent(count);
        m_Groups.CopyTo(groups);
        try
        {
            for (int i = 0; i < count; i++)
            {
                BatchGroup group = groups[i];
                if (group.IsDisposed || !MayBeVisible(group.GlobalBounds, viewProjection))
                    continue;
                if (group.Cull(context) is not { } output)
                    continue;
                m_FrameOutputs.Add(output);
                AddDraws(camera, output, draws);
            }
        }
        finally
        {
            ArrayPool<BatchGroup>.Shared.Return(groups, clearArray: true);
        }
    }

    /// <summary>A camera that became active and enabled joins the drawing, after the cameras of its depth.</summary>
    internal void AddCamera(Camera camera)
    {
        if (m_Cameras.Contains(camera))
            return;
        camera.EnabledOrder = ++m_LastEnabledOrder;
        m_Cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => m_Cameras.Remove(camera);

    /// <summary>Releases the frame's culling outputs; the world calls it after rendering.</summary>
    internal void ReleaseFrame()
    {
        foreach (CullingOutput output in m_FrameOutputs)
            output.Release();
        m_FrameOutputs.Clear();
    }

    internal void Add(BatchGroup group) => m_Groups.Add(group);

    internal void Remove(BatchGroup group) => m_Groups.Remove(group);

    private bool IsInDrawingOrder()
    {
        for (int i = 1; i < m_Cameras.Count; i++)
        {
            if (DrawsAfter(m_Cameras[i - 1], m_Cameras[i]))
                return false;
        }
        return true;
    }

    private static bool DrawsAfter(Camera a, Camera b) => a.Depth > b.Depth || (a.Depth == b.Depth && a.EnabledOrder > b.EnabledOrder);

    private static void AddDraws(Camera camera, CullingOutput output, List<BatchDraw> draws)
    {
        BatchGroup group = output.Group;
        ReadOnlySpan<DrawCommand> commands = output.DrawCommands;
        ReadOnlySpan<int> visible = output.VisibleInstances;
        foreach (DrawRange range in output.DrawRanges)
        {
            if ((ulong)range.DrawCommandsBegin + range.DrawCommandsCount > (ulong)commands.Length)
            {
                Log.Error($"draw range [{range.DrawCommandsBegin}, +{range.DrawCommandsCount}) lies outside the {commands.Length} draw commands; skipped");
                continue;
            }
            // A camera draws only the layers of its culling mask.
            if (!camera.DrawsLayer(range.Filter.Layer))
                continue;
            foreach (DrawCommand command in commands.Slice((int)range.DrawCommandsBegin, (int)range.DrawCommandsCount))
                AddDraws(group, command, range.Filter, visible, draws);
        }
    }

    private static void AddDraws(BatchGroup group, in DrawCommand command, DrawFilterSettings filter, ReadOnlySpan<int> visible, List<BatchDraw> draws)
    {
        // A command without a mesh or material (the null handle) has nothing to draw.
        if (command.VisibleCount == 0 || command.Mesh.IsNull || command.Material.IsNull)
            return;
        if (!group.TryGetBatch(command.Batch, out Batch batch) || !group.TryGetMesh(command.Mesh, out Mesh mesh)
            || !group.TryGetMaterial(command.Material, out Material material))
        {
            Log.Error($"draw command names batch {command.Batch.Value}, mesh {command.Mesh.Value} and material {command.Material.Value}, not all held by the group; skipped");
            return;
        }
        if ((ulong)command.VisibleOffset + command.VisibleCount > (ulong)visible.Length)
        {
            Log.Error($"draw command lists visible instances [{command.VisibleOffset}, +{command.VisibleCount}) of only {visible.Length}; skipped");
            return;
        }
        ReadOnlySpan<int> slots = visible.Slice((int)command.VisibleOffset, (int)command.VisibleCount);
        bool flipWinding = (command.Flags & DrawCommandFlags.FlipWinding) != 0;
        int runStart = 0;
        for (int i = 1; i <= slots.Length; i++)
        {
            if (i < slots.Length && slots[i] == slots[i - 1] + 1)
                continue;
            int first = slots[runStart];
            int count = i - runStart;
            if (first < 0)
            {
                Log.Error($"draw command shows slot {first}; skipped");
                return;
            }
            draws.Add(new BatchDraw(group, batch, mesh, material, filter, first, count, flipWinding));
            runStart = i;
        }
    }

    private static bool MayBeVisible(Bounds bounds, in Matrix4x4 viewProjection)
    {
        // Outside when all eight corners lie beyond one clip plane.
        int outside = 0b111111;
        for (int corner = 0; corner < 8; corner++)
        {
            var point = new Vector3(
                (corner & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            Vector4 clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
            int planes = 0;
            if (clip.X < -clip.W) planes |= 1;
            if (clip.X > clip.W) planes |= 2;
            if (clip.Y < -clip.W) planes |= 4;
            if (clip.Y > clip.W) planes |= 8;
            if (clip.Z < -clip.W) planes |= 16;
            if (clip.Z > clip.W) planes |= 32;
            outside &= planes;
            if (outside == 0)
                return true;
        }
        return false;
    }
}
