using System.Text;
using Raylib_cs;

namespace Brambleway.Engine.Raylib.Instancing;

/// <summary>The linked default instanced program, with the places of its inputs.</summary>
internal sealed unsafe class GlProgram : IDisposable
{
    private readonly Dictionary<string, int> m_Uniforms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InstanceAttribute> m_Attributes = new(StringComparer.Ordinal);

    private GlProgram(uint id)
    {
        Id = id;
        ViewProjection = UniformLocation("_MatrixVP");
        ReadAttributes();
    }

    public uint Id { get; }

    public int ViewProjection { get; }

    /// <summary>Builds the default instanced program; null (with an error line) when the driver refuses it.</summary>
    public static GlProgram? Create()
    {
        uint id = Gl.LoadProgram(InstancedShaderSource.Vertex, InstancedShaderSource.Fragment);
        if (id != 0)
            return new GlProgram(id);
        Logging.Log.Error("the instanced shader could not be built");
        return null;
    }

    /// <summary>-1 when the program has no such uniform (or the compiler dropped it).</summary>
    public int UniformLocation(string name)
    {
        if (!m_Uniforms.TryGetValue(name, out int location))
            m_Uniforms[name] = location = Gl.UniformLocation(Id, name);
        return location;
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
