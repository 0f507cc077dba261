namespace Brambleway.Engine.Rendering;

/// <summary>Finds the capture side of the current world's drawing back end.</summary>
internal static class CaptureDevice
{
    /// <exception cref="InvalidOperationException">the world draws nothing (headless) or there is no world</exception>
    public static ICaptureBackend Get(out World world)
    {
        world = World.Current;
        return world.Renderer as ICaptureBackend
            ?? throw new InvalidOperationException($"drawing cameras, reading pixels and capturing the screen need a drawing back end; {world.Renderer.GetType().Name} draws nothing");
    }
}
