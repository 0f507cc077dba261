using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib;

/// <summary>Writes captured frames to disk as PNG.</summary>
internal static class ScreenCapture
{
    /// <summary>Encodes <paramref name="image"/> as PNG and writes it to <paramref name="path"/>, creating missing folders.</summary>
    /// <exception cref="IOException">encoding or writing failed</exception>
    /// <exception cref="UnauthorizedAccessException">the folder or file may not be written</exception>
    public static unsafe void SavePng(Image image, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        int size = 0;
        byte* data;
        // Encoded in memory and written here, so the path goes through .NET as given (the native
        // screenshot call keeps only the file name).
        fixed (byte* fileType = ".png"u8)
            data = (byte*)ExportImageToMemory(image, (sbyte*)fileType, &size);
        if (data == null || size <= 0)
            throw new IOException("the frame could not be encoded as PNG");
        try
        {
            File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size));
        }
        finally
        {
            MemFree(data);
        }
    }
}
