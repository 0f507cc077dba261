using Brambleway.Engine.Logging;
using static Raylib_cs.Raylib;
using EngineTexture = Brambleway.Engine.Assets.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// GPU textures of the host's textures, decoded from their PNG bytes when first drawn and let go when
/// their bundle is unloaded. A texture that does not decode is reported once and drawn as nothing.
/// Main thread only, with the window open.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, GpuTexture> m_Textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> m_Dropped = new();

    public bool TryGet(EngineTexture texture, out GpuTexture gpu)
    {
        if (texture.IsUnloaded)
        {
            gpu = default;
            return false;
        }
        if (!m_Textures.TryGetValue(texture, out gpu))
        {
            gpu = Upload(texture);
            m_Textures.Add(texture, gpu);
        }
        return gpu.Id != 0;
    }

    public void DropUnloaded()
    {
        foreach (EngineTexture texture in m_Textures.Keys)
        {
            if (texture.IsUnloaded)
                m_Dropped.Add(texture);
        }
        foreach (EngineTexture texture in m_Dropped)
        {
            Unload(m_Textures[texture]);
            m_Textures.Remove(texture);
        }
        m_Dropped.Clear();
    }

    public void Dispose()
    {
        foreach (GpuTexture gpu in m_Textures.Values)
            Unload(gpu);
        m_Textures.Clear();
    }

    private static GpuTexture Upload(EngineTexture texture)
    {
        Raylib_cs.Image image;
        fixed (byte* data = texture.EncodedData.Span)
        fixed (byte* type = ".png"u8)
            image = LoadImageFromMemory((sbyte*)type, data, texture.EncodedData.Length);
        if (image.Data == null)
        {
            Log.Error($"texture \"{texture.Name}\" could not be decoded; it is not drawn");
            return default;
        }
        GpuTexture gpu = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        return gpu;
    }

    private static void Unload(GpuTexture gpu)
    {
        if (gpu.Id != 0)
            UnloadTexture(gpu);
    }
}
