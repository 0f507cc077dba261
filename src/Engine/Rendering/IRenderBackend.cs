namespace Brambleway.Engine.Rendering;

/// <summary>Draws one frame of a world. Called once per frame, in the rendering phase, on the main thread.</summary>
public interface IRenderBackend
{
    void Render(World world);
}
