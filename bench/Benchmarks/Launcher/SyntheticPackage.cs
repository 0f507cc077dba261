using System.Security.Cryptography;

namespace Brambleway.Benchmarks.Launcher;

/// <summary>
/// A package content folder as PackBuilder leaves it: files of mixed sizes in nested folders, "files.txt"
/// listing each as path|md5|size with "\n" line ends, and "version.txt". The sizes are spread log-wise
/// between 1 KiB and 3 MiB, skewed towards small files as a real package is, and scaled so that they add
/// up to the total; sizes and contents come from a fixed seed.
/// </summary>
internal static class SyntheticPackage
{
    private const double SmallestSize = 1024;
    private const double LargestSize = 3 * 1024 * 1024;
    private const double SmallFileSkew = 4;

    /// <returns>the folder's byte count, the two list files included</returns>
    public static long Write(string folder, int fileCount, long totalBytes, int seed)
    {
        var random = new Random(seed);
        long[] sizes = Sizes(random, fileCount, totalBytes);
        var lines = new System.Text.StringBuilder();
        byte[] buffer = new byte[(int)sizes.Max()];
        for (int i = 0; i < fileCount; i++)
        {
            string path = $"assets/pack{i % 12:D2}/part{i / 12 % 6}/item{i:D4}.bytes";
            Span<byte> bytes = buffer.AsSpan(0, (int)sizes[i]);
            random.NextBytes(bytes);
            string full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            lines.Append(path).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('|').Append(sizes[i]).Append('\n');
        }
        File.WriteAllText(Path.Combine(folder, DecompressionState.FILES_NAME), lines.ToString());
        File.WriteAllText(Path.Combine(folder, DecompressionState.VERSION_NAME), "1.0.0");
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(static f => new FileInfo(f).Length);
    }

    private static long[] Sizes(Random random, int count, long total)
    {
        double[] raw = new double[count];
        for (int i = 0; i < count; i++)
            raw[i] = SmallestSize * Math.Pow(LargestSize / SmallestSize, Math.Pow(random.NextDouble(), SmallFileSkew));
        double scale = total / raw.Sum();
        long[] sizes = raw.Select(r => Math.Max(1L, (long)(r * scale))).ToArray();
        // What the rounding lost goes to the largest file, so the total is exact.
        int largest = Array.IndexOf(sizes, sizes.Max());
        sizes[largest] += total - sizes.Sum();
        return sizes;
    }
}
