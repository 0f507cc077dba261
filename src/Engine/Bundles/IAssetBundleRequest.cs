using Brambleway.Engine.Routines;

namespace Brambleway.Engine.Bundles;

/// <summary>An asynchronous read of a bundle file. A routine may yield it to wait until it is done.</summary>
public interface IAssetBundleRequest : IAsyncOperation
{
    /// <summary>The bundle once done; null while reading and when the read gave no bundle.</summary>
    AssetBundle? Bundle { get; }

    /// <summary>Finishes the read now, blocking the main thread until the bytes are in; then done.</summary>
    void Complete();
}
