namespace Brambleway.Engine.Rendering;

/// <summary>Where a draw's motion vectors come from.</summary>
public enum MotionVectorMode : byte
{
    /// <summary>From the camera's movement only.</summary>
    CameraOnly = 0,

    /// <summary>From each object's own movement as well.</summary>
    PerObject = 1,

    /// <summary>No motion vectors.</summary>
    None = 2,
}

/// <summary>Whether a draw casts shadows.</summary>
public enum ShadowCasting : byte
{
    Off = 0,
    On = 1,
}

/// <summary>Options of one draw command.</summary>
[Flags]
public enum DrawCommandFlags
{
    None = 0,

    /// <summary>
    /// The instances' matrices mirror them (a negative determinant), which turns their triangles round:
    /// the back end swaps which winding faces the viewer, so one-sided meshes still show their front.
    /// </summary>
    FlipWinding = 1,
}
