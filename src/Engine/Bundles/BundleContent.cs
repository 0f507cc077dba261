namespace Brambleway.Engine.Bundles;

/// <summary>A bundle file taken apart: its archive and its index. Made on any thread; immutable.</summary>
internal sealed class BundleContent
{
    private BundleContent(BundleArchive archive, BundleIndex index)
    {
        Archive = archive;
        Index = index;
    }

    public BundleArchive Archive { get; }

    public BundleIndex Index { get; }

    /// <exception cref="InvalidDataException">the bytes are not a whole bundle file</exception>
    public static BundleContent Parse(byte[] bytes, IReadOnlyList<EntrySum>? sums = null)
    {
        BundleArchive archive = BundleArchive.Open(bytes);
        if (sums is not null)
            archive.UseSums(sums);
        return new BundleContent(archive, BundleIndex.Read(archive));
    }
}
