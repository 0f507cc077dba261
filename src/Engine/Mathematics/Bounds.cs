using System.Numerics;

namespace Brambleway.Engine.Mathematics;

/// <summary>An axis-aligned box given by its centre and its half-size on each axis.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;
}
