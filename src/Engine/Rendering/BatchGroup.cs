using Brambleway.Engine.Jobs;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Mathematics;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// Instanced draws of one owner: its batches (property metadata over buffer windows), its registered
/// meshes and materials, the bounds of everything it draws, and the culling callback that turns them
/// into draw commands for each view. Joins the current world's <see cref="RenderScene"/> when made and
/// leaves it on <see cref="Dispose"/>. Main thread only.
/// </summary>
public sealed class BatchGroup : IDisposable
{
    private readonly CullingCallback m_CullingCallback;
    private readonly object? m_UserContext;
    private readonly RenderScene m_Scene;
    private readonly Dictionary<BatchId, Batch> m_Batches = new();
    private readonly Dictionary<MeshId, Mesh> m_Meshes = new();
    private readonly Dictionary<MaterialId, Material> m_Materials = new();
    private uint m_LastBatchId;
    private uint m_LastMeshId;
    private uint m_LastMaterialId;

    public BatchGroup(CullingCallback cullingCallback, object? userContext = null)
    {
        m_CullingCallback = cullingCallback ?? throw new ArgumentNullException(nameof(cullingCallback));
        m_UserContext = userContext;
        m_Scene = World.Current.Rendering;
        m_Scene.Add(this);
    }

    public bool IsDisposed { get; private set; }

    /// <summary>A box holding everything the group draws; a view that sees none of it does not ask the callback.</summary>
    public Bounds GlobalBounds { get; private set; }

    public int BatchCount => m_Batches.Count;

    /// <summary>
    /// Adds a batch over the bytes [<paramref name="bufferOffset"/>, <paramref name="bufferOffset"/> +
    /// <paramref name="windowSize"/>) of <paramref name="buffer"/>; a window of 0 shows the rest of the
    /// buffer (raw buffers only). Every metadata offset must lie inside the window.
    /// </summary>
    public BatchId AddBatch(ReadOnlySpan<MetadataValue> metadata, GraphicsBuffer buffer, int bufferOffset, int windowSize)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(buffer);
        ObjectDisposedException.ThrowIf(buffer.IsDisposed, buffer);
        if (bufferOffset < 0 || bufferOffset >= buffer.SizeInBytes)
            throw new ArgumentOutOfRangeException(nameof(bufferOffset), bufferOffset, "the window must start inside the buffer");
        if (windowSize < 0 || windowSize > buffer.SizeInBytes - bufferOffset)
            throw new ArgumentOutOfRangeException(nameof(windowSize), windowSize, "the window must end inside the buffer");
        if (windowSize == 0 && buffer.Target == GraphicsBufferTarget.Constant)
            throw new ArgumentOutOfRangeException(nameof(windowSize), windowSize, "a constant buffer is bound in windows of a given size");
        int visible = windowSize > 0 ? windowSize : buffer.SizeInBytes - bufferOffset;
        foreach (MetadataValue value in metadata)
        {
            if (ShaderProperty.NameOf(value.NameId) is null)
                throw new ArgumentException($"property id {value.NameId} is not from ShaderProperty.ToId", nameof(metadata));
            if (value.ByteOffset >= visible)
                throw new ArgumentException($"offset {value.ByteOffset} lies outside the window of {visible} bytes", nameof(metadata));
        }
        var id = new BatchId(++m_LastBatchId);
        m_Batches.Add(id, new Batch(id, metadata.ToArray(), buffer, bufferOffset, windowSize));
        return id;
    }

    /// <summary>Removes a batch; an unknown id throws.</summary>
    public void RemoveBatch(BatchId id)
    {
        ThrowIfDisposed();
        if (!m_Batches.Remove(id))
            throw new ArgumentException($"batch {id.Value} is not in this group", nameof(id));
    }

    public MeshId RegisterMesh(Mesh mesh)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(mesh);
        var id = new MeshId(++m_LastMeshId);
        m_Meshes.Add(id, mesh);
        return id;
    }

    public void UnregisterMesh(MeshId id)
    {
        ThrowIfDisposed();
        if (!m_Meshes.Remove(id))
            throw new ArgumentException($"mesh {id.Value} is not registered with this group", nameof(id));
    }

    public MaterialId RegisterMaterial(Material material)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(material);
        var id = new MaterialId(++m_LastMaterialId);
        m_Materials.Add(id, material);
        return id;
    }

    public void UnregisterMaterial(MaterialId id)
    {
        ThrowIfDisposed();
        if (!m_Materials.Remove(id))
            throw new ArgumentException($"material {id.Value} is not registered with this group", nameof(id));
    }

    public void SetGlobalBounds(Bounds bounds)
    {
        ThrowIfDisposed();
        GlobalBounds = bounds;
    }

    public bool TryGetBatch(BatchId id, out Batch batch) => m_Batches.TryGetValue(id, out batch!);

    public bool TryGetMesh(MeshId id, out Mesh mesh) => m_Meshes.TryGetValue(id, out mesh!);

    public bool TryGetMaterial(MaterialId id, out Material material) => m_Materials.TryGetValue(id, out material!);

    /// <summary>Whether a mesh is registered with this group (back ends keep device copies while one is).</summary>
    public bool UsesMesh(Mesh mesh) => m_Meshes.ContainsValue(mesh);

    /// <summary>Leaves the render scene; the batches and registrations go with it. Later calls do nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        m_Batches.Clear();
        m_Meshes.Clear();
        m_Materials.Clear();
        m_Scene.Remove(this);
    }

    /// <summary>Asks the callback for one view; null when it threw (logged). The scene releases the output after the frame.</summary>
    internal CullingOutput? Cull(CullingContext context)
    {
        var output = new CullingOutput(this, context);
        try
        {
            JobHandle handle = m_CullingCallback(this, context, output, m_UserContext);
            handle.Complete();
            return output;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            output.Release();
            return null;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
