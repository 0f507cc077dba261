namespace Brambleway.Engine.Bundles;

/// <summary>Reading and parsing a bundle file, shared by the blocking and the worker-thread read.</summary>
internal static class BundleFile
{
    public static bool IsReadFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    public static string DescribeReadFailure(string path, Exception ex) => ex switch
    {
        FileNotFoundException or DirectoryNotFoundException => $"asset bundle \"{path}\" does not exist",
        _ => $"asset bundle \"{path}\" could not be read: {ex.Message}",
    };

    /// <summary>The parsed bundle, or null after logging why the bytes are not one.</summary>
    public static BundleContent? Parse(byte[] bytes, string source, IReadOnlyList<EntrySum>? sums = null)
    {
        try
        {
            return BundleContent.Parse(bytes, sums);
        }
        catch (InvalidDataException ex)
        {
            Logging.Log.Error(Damaged(source, ex));
            return null;
        }
    }

    public static string Damaged(string source, InvalidDataException ex) => $"asset bundle \"{source}\" is damaged: {ex.Message}";
}
