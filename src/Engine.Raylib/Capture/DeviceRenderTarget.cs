/*
 * Wraps the framebuffer and textures that raylib needs to draw into a texture. Create is the way
 * in, as the constructor is private: it allocates, attaches and checks the parts, then hands over
 * an instance that owns them until Dispose. Both work on the GL context, so the window must be
 * open.
 */
using Raylib_cs;

namespace Brambleway.Engine.Raylib.Capture;

/// <summary>The GPU side of one render texture: a framebuffer with an RGBA colour texture and, when asked, a depth buffer.</summary>
internal sealed class DeviceRenderTarget : IDisposable
{
    private DeviceRenderTarget(RenderTexture2D target)
    {
        Target = target;
    }

    /// <summary>
    /// Reset to default by Dispose, after which Width and Height read 0 and an Id of 0 marks the
    /// instance as freed.
    /// </summary>
    public RenderTexture2D Target { get; private set; }

    public int Width => Target.Texture.Width;

    public int Height => Target.Texture.Height;

    /// <exception cref="InvalidOperationException">the device refused the framebuffer</exception>
    public static unsafe DeviceRenderTarget Create(int width, int height, bool withDepth)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        // Checked before the textures are made, so nothing has to be freed on this path.
        if (framebuffer == 0)
            throw new InvalidOperationException($"the device made no framebuffer for a {width}x{height} render texture");
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = withDepth ? Rlgl.LoadTextureDepth(width, height, true) : 0;
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // The depth was created as a renderbuffer (the true above), so it must be attached as one.
        if (withDepth)
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        // Wrapped before the check so that a refused framebuffer is freed through the same Dispose
        // as a working one.
        var made = new DeviceRenderTarget(target);
        if (!complete)
        {
            made.Dispose();
            throw new InvalidOperationException($"the device cannot draw into a {width}x{height} render texture");
        }
        return made;
    }

    public void Dispose()
    {
        if (Target.Id == 0)
            return;
        // Unloading the framebuffer also frees its depth buffer; the colour texture goes separately.
        Rlgl.UnloadTexture(Target.Texture.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
        Target = default;
    }
}
