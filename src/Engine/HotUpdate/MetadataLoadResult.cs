namespace Brambleway.Engine.HotUpdate;

/// <summary>The answer of <see cref="HotUpdateRuntime.LoadMetadataForAotAssembly"/>; its name is what gets logged.</summary>
public enum MetadataLoadResult
{
    /// <summary>The image is valid and its metadata is now recorded.</summary>
    Success = 0,

    /// <summary>Not a readable assembly image: not a PE file, no metadata, or metadata that cannot be read.</summary>
    BadImage = 1,

    /// <summary>A valid assembly, but not one of the assemblies the app was compiled ahead of time with.</summary>
    NotAheadOfTimeAssembly = 2,

    /// <summary>Metadata for an assembly of this name was recorded before.</summary>
    AlreadyLoaded = 3,

    /// <summary>The mode is not one the runtime knows.</summary>
    InvalidMode = 4,
}
