/*
 * Gives local reads the same FetchOutcome shape as an HTTP fetch: the content is loaded whole into
 * memory, the expected I/O failures become ConnectionError outcomes, and cancellation escapes as
 * an exception for the caller.
 */
using System.IO.Compression;

namespace Brambleway.Engine.Web;

/// <summary>Reads local files and entries of zip archives (the Android package) as web request bodies.</summary>
internal static class LocalFetch
{
    public static FetchOutcome ReadFile(string path, CancellationToken token)
    {
        try
        {
            // Checked only before the blocking read, which then runs to its end;
            // WebRequest.FetchAsync turns the exception into the time-out error.
            token.ThrowIfCancellationRequested();
            return Succeeded(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return FetchOutcome.Failed($"cannot read {path}: {ex.Message}");
        }
    }

    public static FetchOutcome ReadZipEntry(string archivePath, string entryName, CancellationToken token)
    {
        try
        {
            token.ThrowIfCancellationRequested();
            using ZipArchive archive = ZipFile.OpenRead(archivePath);
            ZipArchiveEntry? entry = archive.GetEntry(entryName);
            if (entry is null)
                return FetchOutcome.Failed($"no entry \"{entryName}\" in {archivePath}");
            using Stream stream = entry.Open();
            // Length is the uncompressed size as a long; without the cap, 3,000,000,000 would wrap
            // to a negative capacity.
            using var body = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue - 1));
            stream.CopyTo(body);
            return Succeeded(body.ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A damaged archive lands here too, since InvalidDataException is not an IOException.
            return FetchOutcome.Failed($"cannot read {entryName} in {archivePath}: {ex.Message}");
        }
    }

    private static FetchOutcome Succeeded(byte[] body) => new(WebRequestResult.Success, 0, null, body);
}
