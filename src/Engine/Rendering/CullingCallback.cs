using Brambleway.Engine.Jobs;

namespace Brambleway.Engine.Rendering;

/// <summary>
/// Asked by the renderer, on the main thread, for the draw commands of <paramref name="group"/> in one
/// view; fills <paramref name="output"/> now or in the job whose handle it returns (the default handle
/// for none), which the renderer completes before it reads the output.
/// </summary>
public delegate JobHandle CullingCallback(BatchGroup group, CullingContext context, CullingOutput output, object? userContext);
