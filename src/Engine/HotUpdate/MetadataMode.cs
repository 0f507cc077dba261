namespace Brambleway.Engine.HotUpdate;

/// <summary>How extra metadata must relate to the ahead-of-time assembly it completes.</summary>
public enum MetadataMode
{
    /// <summary>The metadata comes from exactly the assembly the app was built with.</summary>
    Consistent = 0,

    /// <summary>The metadata may come from a newer build of that assembly, a superset of it.</summary>
    SuperSet = 1,
}
