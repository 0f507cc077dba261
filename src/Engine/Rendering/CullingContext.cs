using System.Numerics;

namespace Brambleway.Engine.Rendering;

/// <summary>The view a culling callback is asked for.</summary>
public readonly record struct CullingContext(Camera Camera, Matrix4x4 View, Matrix4x4 Projection);
