using System.Security.Cryptography;
using System.Text;

namespace Brambleway.Engine.Storage;

/// <summary>
/// Replaces a file's content all at once: the bytes go to a temporary file beside the file, are flushed
/// to disk, and the temporary file is then renamed over it, so a crash or a full disk leaves either the
/// old or the new content and never a mix. The file keeps its permissions; when the path is a symbolic
/// link, the file it points to is replaced and the link stays. On failure the temporary file is removed
/// and the error reaches the caller. Safe on any thread; two writers of one file leave one whole content.
/// </summary>
public static class SafeFile
{
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <exception cref="IOException">the file or its temporary file cannot be written or renamed</exception>
    /// <exception cref="UnauthorizedAccessException">the folder may not be written</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string target = Resolve(Path.GetFullPath(path));
        string temporary = Path.Combine(Path.GetDirectoryName(target)!, "." + Path.GetFileName(target) + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            KeepMode(target, temporary);
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>The text as UTF-8 without a byte-order mark, written as <see cref="WriteAllBytes"/> does.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, s_Utf8.GetBytes(text));
    }

    /// <summary>The file a chain of symbolic links ends at; the path itself when it is no link.</summary>
    private static string Resolve(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null)
            return path;
        FileSystemInfo? final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final is null ? path : Path.GetFullPath(final.FullName);
    }

    private static void KeepMode(string target, string temporary)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target))
            return;
        File.SetUnixFileMode(temporary, File.GetUnixFileMode(target));
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The first failure is the one worth reporting.
        }
    }
}
