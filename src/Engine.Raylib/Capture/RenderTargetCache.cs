using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Raylib.Capture;

/// <summary>Device copies of render textures, made on first use and freed once their texture is released. Main thread only.</summary>
internal sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<RenderTexture, DeviceRenderTarget> m_Targets = new();

    /// <summary>The device copy of <paramref name="texture"/>; a new one starts cleared to transparent black.</summary>
    public DeviceRenderTarget Get(RenderTexture texture)
    {
        if (m_Targets.TryGetValue(texture, out DeviceRenderTarget? target))
            return target;
        DropReleased();
        target = DeviceRenderTarget.Create(texture.Width, texture.Height, texture.HasDepth);
        m_Targets.Add(texture, target);
        Raylib_cs.Raylib.BeginTextureMode(target.Target);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib_cs.Raylib.EndTextureMode();
        return target;
    }

    public void DropReleased()
    {
        if (m_Targets.Count == 0)
            return;
        foreach ((RenderTexture texture, DeviceRenderTarget target) in m_Targets.ToArray())
        {
            if (!texture.IsReleased)
                continue;
            target.Dispose();
            m_Targets.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (DeviceRenderTarget target in m_Targets.Values)
            target.Dispose();
        m_Targets.Clear();
    }
}
