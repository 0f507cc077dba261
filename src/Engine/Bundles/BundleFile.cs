namespace Brambleway.Engine.Bundles;

/// <summary>Reading and parsing a bundle file, shared by the blocking and the worker-thread read.</summary>
internal static class BundleFile
{
    private const int ChunkSize = 1 << 20;

    public static bool IsReadFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    public static string DescribeReadFailure(string path, Exception ex) => ex switch
    {
        FileNotFoundException or DirectoryNotFoundException => $"asset bundle \"{path}\" does not exist",
        _ => $"asset bundle \"{path}\" could not be read: {ex.Message}",
    };

    /// <summary>The parsed bundle, or null after logging why the bytes are not one.</summary>
    public static BundleContent? Parse(byte[] bytes, string source)
    {
        try
        {
            return BundleContent.Parse(bytes);
        }
        catch (InvalidDataException ex)
        {
            Logging.Log.Error(Damaged(source, ex));
            return null;
        }
    }

    public static string Damaged(string source, InvalidDataException ex) => $"asset bundle \"{source}\" is damaged: {ex.Message}";

    /// <summary>Reads the whole file in chunks, reporting the bytes read so far; for worker threads.</summary>
    public static byte[] ReadInChunks(string path, Action<long, long> progress)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        long length = stream.Length;
        if (length > Array.MaxLength)
            throw new IOException("the file is too large to be a bundle");
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, Math.Min(ChunkSize, bytes.Length - read));
            if (n == 0)
                throw new IOException("the file became shorter while it was read");
            read += n;
            progress(read, length);
        }
        return bytes;
    }
}
