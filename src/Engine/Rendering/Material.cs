using System.Numerics;

namespace Brambleway.Engine.Rendering;

/// <summary>A shader program and the values of its properties (4-float vectors by property id). Main thread only.</summary>
public sealed class Material
{
    private readonly Dictionary<int, Vector4> m_Vectors = new();

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    public Shader Shader { get; }

    /// <summary>The properties set so far, by property id.</summary>
    public IReadOnlyDictionary<int, Vector4> Vectors => m_Vectors;

    public void SetVector(int propertyId, Vector4 value)
    {
        if (ShaderProperty.NameOf(propertyId) is null)
            throw new ArgumentOutOfRangeException(nameof(propertyId), propertyId, "not an id from ShaderProperty.ToId");
        m_Vectors[propertyId] = value;
    }

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);

    public bool TryGetVector(int propertyId, out Vector4 value) => m_Vectors.TryGetValue(propertyId, out value);
}
