using Brambleway.Engine.Raylib.UI;
using Brambleway.Engine.Rendering;
using Raylib_cs;

namespace Brambleway.Engine.Raylib.Capture;

/// <summary>Clears the bound framebuffer (within the scissor, when one is set) as a camera's clear flags ask, before the camera draws.</summary>
internal static class CameraClear
{
    public static void Apply(Rendering.Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib_cs.Raylib.ClearBackground(ColorConversion.ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                // Colour and depth are cleared together; a closed colour mask keeps what earlier cameras drew.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }
}
