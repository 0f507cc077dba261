using System.Numerics;

namespace Olvane.BRGKit;

/// <summary>One instance of a batch container: its id, placement and animation vector.</summary>
public struct ItemData
{
    /// <summary>The id the container handed out (1 or more).</summary>
    public int id;

    /// <summary>1 for every stored instance.</summary>
    public int isAvailable;

    public Vector3 position;

    /// <summary>The direction the instance faces: its local +z axis.</summary>
    public Vector3 forward;

    /// <summary>Scale along the local x, y and z axes.</summary>
    public Vector3 scale;

    /// <summary>Uploaded with the instance and read by the shader as "_AnimTime"; (0, 0, 0, 0) when added.</summary>
    public Vector4 animaInfo;
}
