using BenchmarkDotNet.Attributes;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine;
using Brambleway.Engine.Assets;

namespace Brambleway.Benchmarks.ResKit;

/// <summary>
/// A blocking load of a 10 MB bundle (read, index, the 10 MB asset, its checksum) against reading the
/// same file into memory, and against reading it and taking the CRC-32 of its bytes: the least a read
/// whose every entry is checked can cost. Each load is released and its bundle unloaded at once, so
/// every call reads the file again.
/// </summary>
[PageJob]
public class LoadResSyncBenchmarks : IReportedBenchmark
{
    private BundleFiles m_Files = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Files = new BundleFiles("big.assetpack", megabytes: 10);
        World.Create();
        ResourceManager.Instance.Init();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Files.Dispose();

    [Benchmark(Baseline = true)]
    public int ReadAllBytes() => File.ReadAllBytes(m_Files.Path).Length;

    [Benchmark]
    public uint ReadAllBytesAndCrc32() => System.IO.Hashing.Crc32.HashToUInt32(File.ReadAllBytes(m_Files.Path));

    [Benchmark]
    public int LoadResSync()
    {
        ResourceManager manager = ResourceManager.Instance;
        int length = manager.LoadResSync<TextAsset>("big", "blob")!.Bytes.Length;
        manager.UnloadAssetBundle("big");
        manager.m_DelGameAssets.Remove("big.assetpack", out GameAsset? entry);
        entry!.Unload();
        return length;
    }

    public static IEnumerable<ResultRow> Results(BenchmarkFigures figures)
    {
        if (figures.Median(nameof(LoadResSync)) is not { } load || figures.Median(nameof(ReadAllBytes)) is not { } read)
            yield break;
        double ratio = load / read;
        yield return new ResultRow("ResKit", "LoadResSync of a 10 MB bundle", Figures.Time(load),
            "File.ReadAllBytes of the same file: " + Figures.Time(read), ratio, "≤ 1.2×", ratio <= 1.2);
        if (figures.Median(nameof(ReadAllBytesAndCrc32)) is not { } checkedRead)
            yield break;
        double overFloor = load / checkedRead;
        yield return new ResultRow("ResKit", "LoadResSync of a 10 MB bundle, every entry checked", Figures.Time(load),
            "File.ReadAllBytes plus Crc32 of the same bytes: " + Figures.Time(checkedRead), overFloor, "≤ 1.1×", overFloor <= 1.1);
    }
}
