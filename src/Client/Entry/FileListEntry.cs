using System.Globalization;

/// <summary>
/// One line of a "files.txt": the path, then the MD5 text and the size in bytes when the line has them.
/// A "\r" before the line end is dropped; a line without "|" is a path alone.
/// </summary>
internal readonly record struct FileListEntry(string Path, string? Md5, long? Size)
{
    public static FileListEntry Parse(string line)
    {
        string[] fields = line.TrimEnd('\r').Split('|');
        long? size = fields.Length > 2 && long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out long bytes) ? bytes : null;
        string? md5 = fields.Length > 1 && fields[1].Trim().Length > 0 ? fields[1].Trim() : null;
        return new FileListEntry(fields[0], md5, size);
    }

    /// <summary>The entry of <paramref name="path"/> in the list file, the last when it is named twice; null when the list cannot be read or lacks it.</summary>
    public static FileListEntry? Find(string listFile, string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(listFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        FileListEntry? found = null;
        foreach (string line in lines)
        {
            FileListEntry entry = Parse(line);
            if (entry.Path == path)
                found = entry;
        }
        return found;
    }
}
