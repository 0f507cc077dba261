using System.Runtime.InteropServices;

namespace Brambleway.Engine.Rendering;

/// <summary>Which passes and views a range of draw commands takes part in. 12 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawFilterSettings
{
    public uint RenderingLayerMask;
    public byte Layer;
    public MotionVectorMode MotionVectors;
    public ShadowCasting ShadowCasting;
    [MarshalAs(UnmanagedType.U1)] public bool ReceiveShadows;
    [MarshalAs(UnmanagedType.U1)] public bool StaticShadowCaster;
    [MarshalAs(UnmanagedType.U1)] public bool AllDepthSorted;
}
