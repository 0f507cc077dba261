namespace Brambleway.Engine.Rendering;

/// <summary>Draws nothing; used by headless runs and tests.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend Instance = new();

    public void Render(World world)
    {
    }
}
