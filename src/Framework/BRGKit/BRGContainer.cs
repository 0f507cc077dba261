using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brambleway.Engine.Collections;
using Brambleway.Engine.Jobs;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Mathematics;
using Brambleway.Engine.Rendering;

namespace Olvane.BRGKit;

/// <summary>
/// Draws up to a fixed number of instances of one mesh with one material through an instanced batch
/// group. <see cref="Update"/> packs every instance's matrices and animation vector in a parallel job,
/// straight from the instance table into one GPU buffer cut into windows, one batch per window (constant-buffer
/// platforms bind windows of limited size; on raw-buffer platforms the one window is the whole
/// buffer). The culling callback answers every view with draw commands for all instances uploaded
/// by the last <see cref="Update"/>. Main thread only.
/// <para>
/// Window layout, with P instances per window and slot i: the object-to-world matrices at i·48, the
/// world-to-object matrices at P·48 + i·48, the animation vectors at P·96 + i·16. Instance k of the
/// frame's packing order lives in window k / P, slot k % P.
/// </para>
/// <para>
/// A mirroring scale (an odd number of negative axes) turns an instance's triangles round, so that a
/// one-sided mesh would face away. Mirrored instances are packed after the others, each part in table
/// order, and drawn by commands of their own that flip the winding; without any the packing order is
/// the table's.
/// </para>
/// </summary>
public sealed class BRGContainer
{
    private const int GPU_ITEM_SIZE = 112;
    private const int PACKED_MATRIX_SIZE = 48;
    private const int FLOAT4_SIZE = 16;
    private const int PACK_BATCH_SIZE = 128;
    private const float GLOBAL_BOUNDS_EXTENT = 524288f;

    private bool m_CastShadows;
    private int m_MaxInstanceCount;
    private int m_CurInstanceCount;
    private int m_AlignedGPUWindowSize;
    private int m_MaxInstancePerWindow;
    private int m_WindowCount;
    private int m_TotalGPUBufferSize;
    private int m_ItemIndex;
    // What the culling callback draws: the instances of the last upload, never the table's live count.
    private int m_UploadedInstanceCount;
    // Instances whose scale mirrors them, now and in the last upload (where they come last).
    private int m_MirroredCount;
    private int m_UploadedMirroredCount;
    // The table positions in packing order, filled only while mirrored instances exist.
    private NativeArray<int> m_PackingOrder;
    // The instances; its values, compacted, are the frame's packing order.
    private NativeHashMap<int, ItemData> m_Items;
    private bool m_Initialized;
    private bool m_ShutDown;
    private BatchId[] m_BatchIDs = [];
    private MaterialId m_MaterialID;
    private MeshId m_MeshID;
    private BatchGroup? m_BatchGroup;
    private GraphicsBuffer? m_GPUPersistentInstanceData;

    /// <summary>Instances held now.</summary>
    public int instanceCount => m_CurInstanceCount;

    /// <summary>The most instances the container holds.</summary>
    public int maxInstanceCount => m_MaxInstanceCount;

    internal bool IsInitialized => m_Initialized;

    internal int WindowSize => m_AlignedGPUWindowSize;

    internal int InstancesPerWindow => m_MaxInstancePerWindow;

    internal int WindowCount => m_WindowCount;

    internal int TotalBufferSize => m_TotalGPUBufferSize;

    internal GraphicsBuffer? Buffer => m_GPUPersistentInstanceData;

    internal BatchGroup? Group => m_BatchGroup;

    private static bool m_UseConstantBuffer => RenderPlatform.InstanceBinding == InstanceDataBinding.ConstantBufferWindows;

    /// <summary>
    /// Sets the container up for <paramref name="maxInstanceCount"/> instances; a null mesh or material
    /// is not registered. False, with an error line, for a maximum of 0 or less or one whose buffer
    /// would not fit 2 GiB; false with a warning when already set up (or shut down).
    /// </summary>
    public bool Init(Mesh? mesh, Material? mat, int maxInstanceCount, bool castShadows)
    {
        if (m_Initialized || m_ShutDown)
        {
            Log.Warning("BRGContainer Warning : Init ignored, the container has already been initialised");
            return false;
        }
        if (!TryPlanWindows(maxInstanceCount, out int windowSize, out int perWindow, out int windowCount, out int totalSize))
            return false;

        m_BatchGroup = new BatchGroup(OnPerformCulling);
        m_CastShadows = castShadows;
        m_MaxInstanceCount = maxInstanceCount;
        m_CurInstanceCount = 0;
        m_UploadedInstanceCount = 0;
        m_MirroredCount = 0;
        m_UploadedMirroredCount = 0;
        m_AlignedGPUWindowSize = windowSize;
        m_MaxInstancePerWindow = perWindow;
        m_WindowCount = windowCount;
        m_TotalGPUBufferSize = totalSize;
        m_GPUPersistentInstanceData = m_UseConstantBuffer
            ? new GraphicsBuffer(GraphicsBufferTarget.Constant, totalSize / GraphicsBuffer.ConstantStride)
            : new GraphicsBuffer(GraphicsBufferTarget.Raw, totalSize / GraphicsBuffer.RawStride);

        int objectToWorldId = ShaderProperty.ToId(ShaderProperty.ObjectToWorldName);
        int worldToObjectId = ShaderProperty.ToId(ShaderProperty.WorldToObjectName);
        int animTimeId = ShaderProperty.ToId("_AnimTime");

        m_BatchIDs = new BatchId[windowCount];

        Span<MetadataValue> metadata =
        [
            CreateMetadataValue(objectToWorldId, 0, true),
            CreateMetadataValue(worldToObjectId, perWindow * PACKED_MATRIX_SIZE, true),
            CreateMetadataValue(animTimeId, perWindow * PACKED_MATRIX_SIZE * 2, true),
        ];
        for (int b = 0; b < windowCount; b++)
        {
            m_BatchIDs[b] = m_BatchGroup.AddBatch(metadata, m_GPUPersistentInstanceData, b * windowSize,
                m_UseConstantBuffer ? windowSize : 0);
        }

        m_BatchGroup.SetGlobalBounds(new Bounds(Vector3.Zero, new Vector3(GLOBAL_BOUNDS_EXTENT)));
        m_MeshID = mesh is null ? MeshId.Null : m_BatchGroup.RegisterMesh(mesh);
        m_MaterialID = mat is null ? MaterialId.Null : m_BatchGroup.RegisterMaterial(mat);

        m_Items = new NativeHashMap<int, ItemData>(maxInstanceCount, Allocator.Persistent);
        m_PackingOrder = new NativeArray<int>(maxInstanceCount, Allocator.Persistent);
        m_Initialized = true;
        return true;
    }

    /// <summary>
    /// Adds an instance facing <paramref name="forward"/> (its local +z axis) and returns its id: 1 for
    /// the first, then the next number never handed out. -1 when not initialised or full (with an error line).
    /// </summary>
    public int AddAgent(Vector3 position, Vector3 forward, Vector3 scale)
    {
        if (!IsUsable(nameof(AddAgent)))
            return -1;
        if (m_CurInstanceCount >= m_MaxInstanceCount)
        {
            Log.Error($"BRGContainer Error : the container is full, it holds at most {m_MaxInstanceCount} instances");
            return -1;
        }
        if (m_ItemIndex == int.MaxValue)
        {
            Log.Error("BRGContainer Error : every instance id has been handed out");
            return -1;
        }
        int id = ++m_ItemIndex;
        m_CurInstanceCount++;
        if (IsMirrored(scale))
            m_MirroredCount++;
        m_Items.Add(id, new ItemData
        {
            id = id,
            isAvailable = 1,
            position = position,
            forward = forward,
            scale = scale,
            animaInfo = Vector4.Zero,
        });
        return id;
    }

    /// <summary>Removes an instance; an unknown id is logged and changes nothing.</summary>
    public void RemoveAgent(int agentId)
    {
        if (!IsUsable(nameof(RemoveAgent)))
            return;
        ref ItemData item = ref m_Items.GetValueRefOrNullRef(agentId);
        if (Unsafe.IsNullRef(ref item))
        {
            Log.Error("try to remove by non-existent key");
            return;
        }
        if (IsMirrored(item.scale))
            m_MirroredCount--;
        m_Items.Remove(agentId);
        m_CurInstanceCount--;
    }

    /// <summary>Replaces an instance's position, facing and scale; its animation vector stays. An unknown id is logged and changes nothing.</summary>
    public void SetAgentTransform(int agentId, Vector3 position, Vector3 forward, Vector3 scale)
    {
        if (!IsUsable(nameof(SetAgentTransform)))
            return;
        ref ItemData item = ref m_Items.GetValueRefOrNullRef(agentId);
        if (Unsafe.IsNullRef(ref item))
        {
            Log.Error($"try to set transform by non-existent key {agentId}");
            return;
        }
        if (IsMirrored(item.scale) != IsMirrored(scale))
            m_MirroredCount += IsMirrored(scale) ? 1 : -1;
        item.position = position;
        item.forward = forward;
        item.scale = scale;
    }

    /// <summary>
    /// Packs every instance, in table order (mirrored instances after the others), in a parallel job that
    /// writes into the GPU buffer's windows, and waits for it. The job reads the table's own storage
    /// (compacted first when instances were removed), so nothing is copied on the main thread.
    /// </summary>
    public unsafe void Update()
    {
        if (!IsUsable(nameof(Update)))
            return;
        Span<ItemData> items = m_Items.CompactValues();
        int count = items.Length;
        if ((uint)count > (uint)m_MaxInstanceCount)
            return;
        var job = new PackIntoWindowsJob
        {
            items = (ItemData*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(items)),
            order = m_MirroredCount == 0 ? null : OrderMirroredLast(items),
            buffer = count == 0 ? null : m_GPUPersistentInstanceData!.BeginWrite(0, WrittenBytes(count)),
            instancesPerWindow = m_MaxInstancePerWindow,
            windowSize = m_AlignedGPUWindowSize,
        };
        JobScheduler.ScheduleParallelFor(job, count, PACK_BATCH_SIZE).Complete();
        m_UploadedInstanceCount = count;
        m_UploadedMirroredCount = m_MirroredCount;
    }

    /// <summary>Releases the batch group, the GPU buffer and all storage. Afterwards every call does nothing, with a warning.</summary>
    public void Shutdown()
    {
        if (!IsUsable(nameof(Shutdown)))
            return;
        BatchGroup group = m_BatchGroup!;
        foreach (BatchId batch in m_BatchIDs)
            group.RemoveBatch(batch);
        if (!m_MaterialID.IsNull)
            group.UnregisterMaterial(m_MaterialID);
        if (!m_MeshID.IsNull)
            group.UnregisterMesh(m_MeshID);
        group.Dispose();
        m_GPUPersistentInstanceData!.Dispose();
        m_Items.Dispose();
        m_PackingOrder.Dispose();
        m_BatchGroup = null;
        m_GPUPersistentInstanceData = null;
        m_BatchIDs = [];
        m_CurInstanceCount = 0;
        m_UploadedInstanceCount = 0;
        m_MirroredCount = 0;
        m_UploadedMirroredCount = 0;
        m_Initialized = false;
        m_ShutDown = true;
    }

    private bool TryPlanWindows(int maxInstanceCount, out int windowSize, out int perWindow, out int windowCount, out int totalSize)
    {
        windowSize = perWindow = windowCount = totalSize = 0;
        if (maxInstanceCount <= 0)
        {
            Log.Error($"BRGContainer Error : the maximum instance count must be at least 1, not {maxInstanceCount}");
            return false;
        }
        long total;
        if (m_UseConstantBuffer)
        {
            windowSize = RenderPlatform.MaxConstantBufferWindowSize;
            perWindow = windowSize / GPU_ITEM_SIZE;
            if (perWindow == 0)
            {
                Log.Error($"BRGContainer Error : a constant-buffer window of {windowSize} bytes holds no instance of {GPU_ITEM_SIZE} bytes");
                return false;
            }
            windowCount = (int)(((long)maxInstanceCount + perWindow - 1) / perWindow);
            total = (long)windowCount * windowSize;
        }
        else
        {
            total = (long)maxInstanceCount * GPU_ITEM_SIZE;
            perWindow = maxInstanceCount;
            windowCount = 1;
        }
        if (total > int.MaxValue)
        {
            Log.Error($"BRGContainer Error : {maxInstanceCount} instances need {total} bytes of GPU data, more than 2 GiB");
            return false;
        }
        totalSize = (int)total;
        if (!m_UseConstantBuffer)
            windowSize = totalSize;
        return true;
    }

    // From byte 0 to the end of the last window's animation vectors: the bytes this frame's packing writes.
    private int WrittenBytes(int count)
    {
        int perWindow = m_MaxInstancePerWindow;
        int lastWindow = (count - 1) / perWindow;
        int inLastWindow = count - lastWindow * perWindow;
        return lastWindow * m_AlignedGPUWindowSize + perWindow * PACKED_MATRIX_SIZE * 2 + inLastWindow * FLOAT4_SIZE;
    }

    /// <summary>
    /// Whether the scale turns the object-to-world matrix's determinant negative: the look rotation's is
    /// 1, so an odd number of negative axes. A zero axis flattens the instance, which then has no side.
    /// </summary>
    private static bool IsMirrored(Vector3 scale) =>
        scale.X != 0f && scale.Y != 0f && scale.Z != 0f
        && (BitConverter.SingleToInt32Bits(scale.X) ^ BitConverter.SingleToInt32Bits(scale.Y) ^ BitConverter.SingleToInt32Bits(scale.Z)) < 0;

    // The table positions of the instances that keep their winding, then those of the mirrored ones.
    private unsafe int* OrderMirroredLast(Span<ItemData> items)
    {
        Span<int> order = m_PackingOrder.AsSpan();
        int kept = 0;
        int mirrored = items.Length - m_MirroredCount;
        for (int i = 0; i < items.Length; i++)
        {
            if (IsMirrored(items[i].scale))
                order[mirrored++] = i;
            else
                order[kept++] = i;
        }
        return (int*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(order));
    }

    private static MetadataValue CreateMetadataValue(int nameID, int gpuOffset, bool isPerInstance) =>
        new(nameID, (uint)gpuOffset | (isPerInstance ? MetadataValue.PerInstanceBit : 0u));

    private static unsafe T* Malloc<T>(uint count) where T : unmanaged => NativeHeap.Allocate<T>(checked((int)count), Allocator.TempJob);

    private unsafe JobHandle OnPerformCulling(BatchGroup rednererGroup, CullingContext cullingContext, CullingOutput cullingOutput, object? userContext)
    {
        if (!m_Initialized)
            return default;
        int count = m_UploadedInstanceCount;
        int kept = count - m_UploadedMirroredCount;
        int perWindow = m_MaxInstancePerWindow;
        // One command per window for the instances that keep their winding, and one per window the mirrored ones reach.
        int keptCommands = (kept + perWindow - 1) / perWindow;
        int mirroredCommands = kept == count ? 0 : (count + perWindow - 1) / perWindow - kept / perWindow;
        int cmdCount = keptCommands + mirroredCommands;

        DrawRange* range = Malloc<DrawRange>(1);
        *range = new DrawRange
        {
            DrawCommandsBegin = 0,
            DrawCommandsCount = (uint)cmdCount,
            Filter = new DrawFilterSettings
            {
                RenderingLayerMask = 1,
                Layer = 0,
                MotionVectors = MotionVectorMode.CameraOnly,
                ShadowCasting = m_CastShadows ? ShadowCasting.On : ShadowCasting.Off,
                ReceiveShadows = true,
                StaticShadowCaster = false,
                AllDepthSorted = false,
            },
        };

        int visibleCount = 0;
        int* visible = null;
        DrawCommand* commands = null;
        if (cmdCount >= 1)
        {
            visibleCount = Math.Min(count, perWindow);
            visible = Malloc<int>((uint)visibleCount);
            for (int i = 0; i < visibleCount; i++)
                visible[i] = i;
            commands = Malloc<DrawCommand>((uint)cmdCount);
            int next = 0;
            // The visible list is slot i at entry i, so a command's first slot is its visible offset.
            for (int first = 0; first < kept; first += perWindow - first % perWindow)
                commands[next++] = Command(first, Math.Min(kept, first - first % perWindow + perWindow), DrawCommandFlags.None);
            for (int first = kept; first < count; first += perWindow - first % perWindow)
                commands[next++] = Command(first, Math.Min(count, first - first % perWindow + perWindow), DrawCommandFlags.FlipWinding);
        }

        cullingOutput.Commands = new CullingOutputCommands
        {
            DrawCommands = commands,
            DrawCommandCount = cmdCount,
            VisibleInstances = visible,
            VisibleInstanceCount = visibleCount,
            DrawRanges = range,
            DrawRangeCount = 1,
        };
        return default;
    }

    // Draws the instances [first, end) of the frame, which lie in one window.
    private DrawCommand Command(int first, int end, DrawCommandFlags flags)
    {
        int window = first / m_MaxInstancePerWindow;
        return new DrawCommand
        {
            VisibleOffset = (uint)(first - window * m_MaxInstancePerWindow),
            VisibleCount = (uint)(end - first),
            Batch = m_BatchIDs[window],
            Material = m_MaterialID,
            Mesh = m_MeshID,
            SubMeshIndex = 0,
            SplitVisibilityMask = 0xff,
            Flags = flags,
            SortingPosition = 0,
        };
    }

    // Never initialised: nothing, silently. Shut down: nothing, with a warning.
    private bool IsUsable(string operation)
    {
        if (m_Initialized)
            return true;
        if (m_ShutDown)
            Log.Warning($"BRGContainer Warning : {operation} ignored, the container has been shut down");
        return false;
    }
}
