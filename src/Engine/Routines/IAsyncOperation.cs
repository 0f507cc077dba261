namespace Brambleway.Engine.Routines;

/// <summary>Work that finishes on a later frame (a web request, a bundle read). Read on the main thread.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>How far the work has come, from 0 to 1.</summary>
    float Progress { get; }
}
