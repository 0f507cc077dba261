using System.Text;
using Brambleway.Engine.Rendering;
using Raylib_cs;

namespace Brambleway.Engine.Raylib.Instancing;

/// <summary>A linked instanced program for one binding form and window size, with the places of its inputs.</summary>
internal sealed unsafe class GlProgram : IDisposable
{
    private readonly Dictionary<string, int> m_Uniforms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InstanceAttribute> m_Attributes = new(StringComparer.Ordinal);
    // Integer uniforms keep their values in the program, so a value already set need not be sent again.
    private readonly Dictionary<int, uint> m_IntegerValues = new();

    private GlProgram(uint id, InstanceDataBinding binding, int windowSize)
    {
        Id = id;
        Binding = binding;
        WindowSize = windowSize;
        ViewProjection = UniformLocation("_MatrixVP");
        BaseSlot = UniformLocation("_BaseSlot");
        if (binding == InstanceDataBinding.ConstantBufferWindows)
        {
            fixed (byte* name = Encoding.UTF8.GetBytes(InstancedShaderSource.InstanceBlockName + '\0'))
            {
                uint block = Gl.GetUniformBlockIndex(id, name);
                if (block != Gl.InvalidIndex)
                    Gl.UniformBlockBinding(id, block, 0);
            }
        }
        else
        {
            ReadAttributes();
        }
    }

    public uint Id { get; }

    public InstanceDataBinding Binding { get; }

    /// <summary>Bytes of the uniform block (constant-buffer form); 0 for raw buffers.</summary>
    public int WindowSize { get; }

    public int ViewProjection { get; }

    public int BaseSlot { get; }

    /// <summary>Builds the default instanced program; null (with an error line) when the driver refuses it.</summary>
    public static GlProgram? Create(InstanceDataBinding binding, int windowSize)
    {
        uint id = Gl.LoadProgram(InstancedShaderSource.Vertex(binding, windowSize), InstancedShaderSource.Fragment);
        if (id != 0)
            return new GlProgram(id, binding, binding == InstanceDataBinding.RawBuffer ? 0 : windowSize);
        Logging.Log.Error($"the instanced shader could not be built for {binding} with {windowSize}-byte windows");
        return null;
    }

    /// <summary>-1 when the program has no such uniform (or the compiler dropped it).</summary>
    public int UniformLocation(string name)
    {
        if (!m_Uniforms.TryGetValue(name, out int location))
            m_Uniforms[name] = location = Gl.UniformLocation(Id, name);
        return location;
    }

    /// <summary>Sets a uint uniform unless it holds <paramref name="value"/> already; the program must be in use.</summary>
    public void SetUint(int location, uint value)
    {
        if (location < 0 || (m_IntegerValues.TryGetValue(location, out uint current) && current == value))
            return;
        Gl.Uniform1ui(location, value);
        m_IntegerValues[location] = value;
    }

    /// <summary>Sets an int uniform unless it holds <paramref name="value"/> already; the program must be in use.</summary>
    public void SetInt(int location, int value)
    {
        if (location < 0 || (m_IntegerValues.TryGetValue(location, out uint current) && current == (uint)value))
            return;
        Gl.Uniform1i(location, value);
        m_IntegerValues[location] = (uint)value;
    }

    public bool TryGetAttribute(string name, out InstanceAttribute attribute) => m_Attributes.TryGetValue(name, out attribute);

    public void Dispose() => Rlgl.UnloadShaderProgram(Id);

    private void ReadAttributes()
    {
        int count = 0;
        Gl.GetProgramiv(Id, Gl.ActiveAttributes, &count);
        byte* name = stackalloc byte[256];
        for (uint i = 0; i < count; i++)
        {
            int length = 0, size = 0;
            uint type = 0;
            Gl.GetActiveAttrib(Id, i, 256, &length, &size, &type, name);
            string text = Encoding.UTF8.GetString(name, length);
            int location = Gl.GetAttribLocation(Id, name);
            (int columns, int components) = type switch
            {
                Gl.FloatMat4x3 => (4, 3),
                Gl.FloatMat4 => (4, 4),
                Gl.FloatVec4 => (1, 4),
                Gl.FloatVec3 => (1, 3),
                _ => (0, 0),
            };
            if (location >= 0 && columns > 0)
                m_Attributes[text] = new InstanceAttribute((uint)location, columns, components);
        }
    }
}

/// <summary>A per-instance vertex input: consecutive locations, one per column of floats.</summary>
internal readonly record struct InstanceAttribute(uint Location, int Columns, int Components)
{
    public int Stride => Columns * Components * sizeof(float);
}
