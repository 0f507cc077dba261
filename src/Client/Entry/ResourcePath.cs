/// <summary>
/// Turns a relative path from a file list (the package's or the update server's) into a path under a
/// root folder, refusing any that could reach outside it.
/// </summary>
internal static class ResourcePath
{
    /// <returns>null when the path is usable; otherwise why not</returns>
    public static string? Check(string root, string relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        if (relativePath.Length == 0)
            return "the path is empty";
        if (relativePath.StartsWith('/') || Path.IsPathRooted(relativePath))
            return "the path is rooted";
        if (relativePath.Contains("..", StringComparison.Ordinal) || relativePath.Contains('\\') || relativePath.Contains(':') || relativePath.Contains('\0'))
            return "the path holds \"..\", \"\\\", \":\" or a NUL";
        string rootFolder = Path.GetFullPath(root);
        if (!Path.EndsInDirectorySeparator(rootFolder))
            rootFolder += Path.DirectorySeparatorChar;
        string candidate = Path.GetFullPath(Path.Combine(rootFolder, relativePath));
        if (!candidate.StartsWith(rootFolder, StringComparison.Ordinal) || candidate.Length == rootFolder.Length || Path.EndsInDirectorySeparator(candidate))
            return "the path does not name a file inside the resource root";
        fullPath = candidate;
        return null;
    }

    /// <summary>Whether <paramref name="folder"/> is an absolute path strictly inside <paramref name="parent"/>.</summary>
    public static bool IsStrictlyInside(string folder, string parent)
    {
        if (!Path.IsPathFullyQualified(folder) || !Path.IsPathFullyQualified(parent))
            return false;
        string inner = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string outer = Path.TrimEndingDirectorySeparator(Path.GetFullPath(parent)) + Path.DirectorySeparatorChar;
        return inner.StartsWith(outer, StringComparison.Ordinal) && inner.Length > outer.Length;
    }
}
