using System.Security.Cryptography;
using System.Text;

namespace Brambleway.PackBuilder;

/// <summary>"files.txt" (one line per package file: relative path, "|", MD5, "|", size) and "version.txt".</summary>
internal static class PackageListing
{
    public const string FilesName = "files.txt";
    public const string VersionName = "version.txt";

    /// <summary>Every file under the folder but the two lists themselves, sorted by path, folders joined by "/".</summary>
    public static byte[] Files(string folder)
    {
        var text = new StringBuilder();
        IEnumerable<string> paths = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p).Replace('\\', '/'))
            .Where(static p => p is not (FilesName or VersionName))
            .Order(StringComparer.Ordinal);
        foreach (string path in paths)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(folder, path));
            text.Append(path).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('|').Append(bytes.Length).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    public static byte[] Version(string version) => Encoding.UTF8.GetBytes(version);
}
