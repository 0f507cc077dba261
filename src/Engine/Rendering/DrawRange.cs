using System.Runtime.InteropServices;

namespace Brambleway.Engine.Rendering;

/// <summary>Consecutive draw commands that share filter settings. 20 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawRange
{
    public uint DrawCommandsBegin;
    public uint DrawCommandsCount;
    public DrawFilterSettings Filter;
}
