namespace Brambleway.Engine.Rendering;

/// <summary>A batch of a <see cref="BatchGroup"/>; <see cref="Null"/> names none.</summary>
public readonly record struct BatchId(uint Value)
{
    public static readonly BatchId Null = default;

    public bool IsNull => Value == 0;
}

/// <summary>A mesh registered with a <see cref="BatchGroup"/>; <see cref="Null"/> names none.</summary>
public readonly record struct MeshId(uint Value)
{
    public static readonly MeshId Null = default;

    public bool IsNull => Value == 0;
}

/// <summary>A material registered with a <see cref="BatchGroup"/>; <see cref="Null"/> names none.</summary>
public readonly record struct MaterialId(uint Value)
{
    public static readonly MaterialId Null = default;

    public bool IsNull => Value == 0;
}
