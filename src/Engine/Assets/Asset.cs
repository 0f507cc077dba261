namespace Brambleway.Engine.Assets;

/// <summary>
/// Content loaded from an asset bundle. Unloading the bundle unloads its assets: their data is let go
/// and <see cref="IsMissing"/> reports them missing, as it does for a destroyed scene object.
/// </summary>
public abstract class Asset
{
    private protected Asset(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>The asset's name inside its bundle.</summary>
    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>True for null and for an asset whose bundle has been unloaded.</summary>
    public static bool IsMissing(Asset? asset) => asset is null || asset.IsUnloaded;

    public override string ToString() => $"{Name} ({GetType().Name})";

    internal void Unload()
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        ReleaseData();
    }

    /// <summary>Lets go of the asset's data; runs once, when the asset is unloaded.</summary>
    private protected virtual void ReleaseData()
    {
    }
}
