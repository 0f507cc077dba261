using System.Numerics;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Raylib.Capture;
using Brambleway.Engine.Rendering;
using Raylib_cs;
using Material = Brambleway.Engine.Rendering.Material;

namespace Brambleway.Engine.Raylib.Instancing;

/// <summary>
/// Draws a world's batch groups for each of its cameras with OpenGL, under everything raylib draws
/// afterwards. Each batch's window is bound as per-instance vertex attributes, whatever the buffer's
/// target: GL reads an array buffer at any offset, so constant-buffer windows go the same way as raw
/// buffers, through the vertex fetch, instead of a uniform block indexed per instance, which software
/// drivers turn into per-lane gathers. Keeps device copies of buffers, meshes and the program, and drops
/// them once their host objects are gone. Reports the platform's instance binding (raw buffers) when
/// made. Main thread only, while the window is open.
/// </summary>
internal sealed unsafe class InstancedBatchRenderer : IDisposable
{
    private static readonly int s_ColorId = ShaderProperty.ToId("_Color");

    private readonly bool m_Ready;
    private readonly List<BatchDraw> m_Draws = new();
    private readonly Dictionary<GraphicsBuffer, GlBuffer> m_Buffers = new();
    private readonly Dictionary<Rendering.Mesh, GlMesh> m_Meshes = new();
    private readonly HashSet<string> m_ReportedShaders = new(StringComparer.Ordinal);
    private readonly List<GraphicsBuffer> m_DisposedBuffers = new();
    private readonly List<Rendering.Mesh> m_UnusedMeshes = new();
    private GlProgram? m_Program;
    private bool m_ProgramBuilt;
    private PassState m_Pass;
    private Matrix4x4 m_PassViewProjection;

    /// <summary>Call with the window open.</summary>
    public InstancedBatchRenderer()
    {
        if (!Gl.TryLoad(out string? missing))
        {
            Log.Error($"instanced batches are not drawn: the GL function {missing} is not available");
            return;
        }
        m_Ready = true;
        RenderPlatform.Report(InstanceDataBinding.RawBuffer, RenderPlatform.DefaultMaxConstantBufferWindowSize);
    }

    /// <summary>
    /// Clears for and draws the batches of every camera without a render texture, in drawing order; call
    /// between BeginDrawing and the UI.
    /// </summary>
    public void Draw(World world)
    {
        RenderScene scene = world.Rendering;
        foreach (Camera camera in scene.Cameras)
        {
            // Cameras with a render texture have drawn into it before the screen.
            if (camera.TargetTexture is not null)
                continue;
            CameraClear.Apply(camera);
            DrawCamera(world, camera);
        }
        if (m_Ready)
            DropUnused(scene);
    }

    /// <summary>Draws the batches one camera sees into the framebuffer that is bound.</summary>
    public void DrawCamera(World world, Camera camera)
    {
        RenderScene scene = world.Rendering;
        if (!m_Ready || scene.BatchGroups.Count == 0)
            return;
        // What raylib has batched so far is drawn first, then the GL state is ours until restored.
        Rlgl.DrawRenderBatchActive();
        Gl.Enable(Gl.DepthTest);
        try
        {
            m_Draws.Clear();
            scene.CollectDraws(camera, m_Draws);
            // raylib draws with blending on.
            m_Pass = new PassState { Blending = true };
            m_PassViewProjection = camera.ViewProjection;
            foreach (BatchDraw draw in m_Draws)
                DrawBatch(draw);
        }
        finally
        {
            if (!m_Pass.Blending)
                Rlgl.EnableColorBlend();
            if (m_Pass.FlipWinding)
                Gl.FrontFace(Gl.CounterClockwise);
            m_Pass = default;
            Gl.BindVertexArray(0);
            Gl.BindBuffer(Gl.ArrayBuffer, 0);
            Gl.UseProgram(0);
            Gl.Disable(Gl.DepthTest);
        }
    }

    public void Dispose()
    {
        foreach (GlBuffer buffer in m_Buffers.Values)
            buffer.Dispose();
        foreach (GlMesh mesh in m_Meshes.Values)
            mesh.Dispose();
        m_Program?.Dispose();
        m_Buffers.Clear();
        m_Meshes.Clear();
        m_Program = null;
        m_ProgramBuilt = false;
    }

    private void DrawBatch(in BatchDraw draw)
    {
        if (draw.Material.Shader.Name != Rendering.Shader.DefaultInstanced.Name)
        {
            if (m_ReportedShaders.Add(draw.Material.Shader.Name))
                Log.Error($"the shader \"{draw.Material.Shader.Name}\" is not known to this renderer; its batches are not drawn");
            return;
        }
        Batch batch = draw.Batch;
        if (batch.Buffer.IsDisposed)
            return;
        GlProgram? program = Program();
        if (program is null)
            return;
        GlBuffer buffer = Buffer(batch.Buffer);
        buffer.Sync();
        GlMesh mesh = Mesh(draw.Mesh);

        // Consecutive draws of one group share program, material and mesh: each draw sets only what
        // changed, as every state change costs the driver a validation before the next draw.
        if (m_Pass.Program != program)
        {
            Gl.UseProgram(program.Id);
            Matrix4x4 matrix = m_PassViewProjection;
            Gl.UniformMatrix4fv(program.ViewProjection, 1, 0, (float*)&matrix);
            m_Pass.Program = program;
            m_Pass.Material = null;
        }
        if (m_Pass.Material != draw.Material)
        {
            SetMaterial(program, draw.Material);
            m_Pass.Material = draw.Material;
            // An opaque colour blends to itself: without blending the driver skips reading the target.
            bool translucent = draw.Material.TryGetVector(s_ColorId, out Vector4 color) && color.W < 1f;
            if (translucent != m_Pass.Blending)
            {
                if (translucent)
                    Rlgl.EnableColorBlend();
                else
                    Rlgl.DisableColorBlend();
                m_Pass.Blending = translucent;
            }
        }
        if (m_Pass.VertexArray != mesh.VertexArray)
        {
            Gl.BindVertexArray(mesh.VertexArray);
            m_Pass.VertexArray = mesh.VertexArray;
        }
        // Mirrored instances come in draws of their own; the culling of back faces stays as raylib set it.
        if (m_Pass.FlipWinding != draw.FlipWinding)
        {
            Gl.FrontFace(draw.FlipWinding ? Gl.Clockwise : Gl.CounterClockwise);
            m_Pass.FlipWinding = draw.FlipWinding;
        }
        Span<uint> bound = stackalloc uint[16];
        int boundCount = 0;
        if (BindAttributes(program, draw, buffer, bound, ref boundCount))
            Gl.DrawElementsInstanced(Gl.Triangles, mesh.IndexCount, mesh.IndexType, null, draw.InstanceCount);
        for (int i = 0; i < boundCount; i++)
        {
            Gl.VertexAttribDivisor(bound[i], 0);
            Gl.DisableVertexAttribArray(bound[i]);
        }
    }

    // Per-instance attributes start at the draw's first slot; shared values are read by every instance.
    private static bool BindAttributes(GlProgram program, in BatchDraw draw, GlBuffer buffer, Span<uint> bound, ref int boundCount)
    {
        Batch batch = draw.Batch;
        Gl.BindBuffer(Gl.ArrayBuffer, buffer.Id);
        for (int i = 0; i < batch.Metadata.Count; i++)
        {
            MetadataValue value = batch.Metadata[i];
            if (!program.TryGetAttribute(ShaderProperty.NameOf(value.NameId)!, out InstanceAttribute attribute))
                continue;
            long start = value.ByteOffset + (value.IsPerInstance ? (long)draw.FirstSlot * attribute.Stride : 0);
            long end = start + (value.IsPerInstance ? (long)draw.InstanceCount : 1) * attribute.Stride;
            if (end > batch.VisibleSize)
            {
                Log.Error($"batch {batch.Id.Value} holds no {ShaderProperty.NameOf(value.NameId)} for slots {draw.FirstSlot} to {draw.FirstSlot + draw.InstanceCount - 1}; not drawn");
                return false;
            }
            for (int column = 0; column < attribute.Columns && boundCount < bound.Length; column++)
            {
                uint location = attribute.Location + (uint)column;
                nint offset = (nint)(batch.BufferOffset + start + column * attribute.Components * sizeof(float));
                Gl.VertexAttribPointer(location, attribute.Components, Gl.Float, 0, value.IsPerInstance ? attribute.Stride : 0, (void*)offset);
                Gl.VertexAttribDivisor(location, value.IsPerInstance ? 1u : int.MaxValue);
                Gl.EnableVertexAttribArray(location);
                bound[boundCount++] = location;
            }
        }
        return true;
    }

    private static void SetMaterial(GlProgram program, Material material)
    {
        int color = program.UniformLocation("_Color");
        if (color >= 0)
            Gl.Uniform4f(color, 1f, 1f, 1f, 1f);
        foreach ((int id, Vector4 value) in material.Vectors)
        {
            int location = program.UniformLocation(ShaderProperty.NameOf(id)!);
            if (location >= 0)
                Gl.Uniform4f(location, value.X, value.Y, value.Z, value.W);
        }
    }

    // Built once; a driver that refuses it draws no batches (logged once).
    private GlProgram? Program()
    {
        if (!m_ProgramBuilt)
        {
            m_Program = GlProgram.Create();
            m_ProgramBuilt = true;
        }
        return m_Program;
    }

    private GlBuffer Buffer(GraphicsBuffer source)
    {
        if (!m_Buffers.TryGetValue(source, out GlBuffer? buffer))
            m_Buffers[source] = buffer = new GlBuffer(source);
        return buffer;
    }

    private GlMesh Mesh(Rendering.Mesh source)
    {
        if (!m_Meshes.TryGetValue(source, out GlMesh? mesh))
            m_Meshes[source] = mesh = new GlMesh(source);
        return mesh;
    }

    // Device copies live while their host objects do: disposed buffers and meshes no group holds go.
    // Runs every frame, so it walks the tables in place and keeps what goes in lists it reuses.
    private void DropUnused(RenderScene scene)
    {
        foreach ((GraphicsBuffer source, GlBuffer buffer) in m_Buffers)
        {
            if (source.IsDisposed)
                m_DisposedBuffers.Add(source);
        }
        foreach (GraphicsBuffer source in m_DisposedBuffers)
        {
            m_Buffers.Remove(source, out GlBuffer? buffer);
            buffer!.Dispose();
        }
        m_DisposedBuffers.Clear();
        foreach (Rendering.Mesh source in m_Meshes.Keys)
        {
            if (!IsUsed(scene, source))
                m_UnusedMeshes.Add(source);
        }
        foreach (Rendering.Mesh source in m_UnusedMeshes)
        {
            m_Meshes.Remove(source, out GlMesh? mesh);
            mesh!.Dispose();
        }
        m_UnusedMeshes.Clear();
    }

    private static bool IsUsed(RenderScene scene, Rendering.Mesh mesh)
    {
        IReadOnlyList<BatchGroup> groups = scene.BatchGroups;
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].UsesMesh(mesh))
                return true;
        }
        return false;
    }

    /// <summary>What the draws of one camera pass have set so far.</summary>
    private struct PassState
    {
        public GlProgram? Program;
        public Material? Material;
        public uint VertexArray;
        public bool Blending;
        public bool FlipWinding;
    }
}
