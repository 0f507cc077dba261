namespace Brambleway.Engine.Rendering;

/// <summary>
/// One instanced draw, checked against its group: <see cref="InstanceCount"/> instances in the
/// consecutive window slots from <see cref="FirstSlot"/> on, with the mesh and material the command
/// names. A command whose visible slots are not consecutive becomes several draws. With
/// <see cref="FlipWinding"/> the triangles that wind clockwise on screen face the viewer (the command's
/// <see cref="DrawCommandFlags.FlipWinding"/>), else the counter-clockwise ones.
/// </summary>
public readonly record struct BatchDraw(
    BatchGroup Group,
    Batch Batch,
    Mesh Mesh,
    Material Material,
    DrawFilterSettings Filter,
    int FirstSlot,
    int InstanceCount,
    bool FlipWinding);
