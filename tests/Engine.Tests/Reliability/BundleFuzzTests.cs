/*
 * Feeds thousands of damaged bundle files to the loader and checks that it copes. For each
 * packing, a good bundle with every asset in s_Assets is built and proven to load, then Corrupt
 * makes one damaged copy after another from a seeded random source. Each copy is loaded, from
 * memory or through a file on a worker, and whatever still loads goes through Differs. Problems
 * are collected as text and asserted once at the end, so one run shows many of them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Tests.Bundles;
using RectangleF = System.Drawing.RectangleF;

namespace Brambleway.Engine.Tests.Reliability;

/// <summary>
/// Bundle files of every asset kind, stored and deflated, truncated or corrupted at seeded random
/// offsets, then loaded and asked for every asset under every type, blocking and on a worker thread:
/// nothing throws, and every load that gives nothing says why in an error line.
/// </summary>
public sealed class BundleFuzzTests : HostTest
{
    /// <summary>
    /// Applies to each packing. Every 25th file takes the worker path, which makes 160 of the
    /// 4,000.
    /// </summary>
    private const int CorruptionsPerFile = 4000;

    // Every asset of the sample under its own type (a sprite shares its texture's name).
    private static readonly (string Name, Type Type)[] s_Assets =
    [
        ("atlas", typeof(Texture2D)), ("atlas", typeof(Sprite)), ("cell", typeof(Sprite)), ("main", typeof(Font)),
        ("click", typeof(AudioClip)), ("theme", typeof(AudioClip)), ("greeting", typeof(TextAsset)), ("blob", typeof(TextAsset)),
        ("tinted", typeof(Assets.Material)), ("quad", typeof(Assets.Mesh)), ("Panel", typeof(SceneObject)),
        (BundleNames.ManifestAsset, typeof(BundleManifest)),
    ];

    /// <summary>
    /// Values that Corrupt writes over four bytes. As a signed int, 0x7FFF_FFFF is the largest
    /// value while 0x8000_0000 and 0xFFFF_FFFF are negative, so sums and range checks on a size or
    /// offset are pushed to their limits.
    /// </summary>
    private static readonly uint[] s_Interesting = [0, 1, 0x7FFF_FFFF, 0x8000_0000, 0xFFFF_FFFF, 0xFFFF, 0x0605_4b50, 0x0403_4b50, 0x0201_4b50, 46, 30];

    private readonly string m_Folder = Directory.CreateTempSubdirectory("bundle-fuzz-").FullName;

    public override void Dispose()
    {
        // Removes the files LoadOnWorker wrote; they stay on disk until the test case is over.
        Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    public static TheoryData<string> Packings => new() { "stored", "deflated" };

    [Theory]
    [MemberData(nameof(Packings))]
    public void Corrupted_bundles_never_throw_and_every_refusal_is_reported(string packing)
    {
        byte[] good = packing == "stored" ? EveryKind().Build() : Deflated(EveryKind().Build());
        AssetBundle sample = AssetBundle.LoadFromMemory(good)!;
        // Without this check, an asset that never loads would go unnoticed, because the loop below
        // accepts null.
        Assert.All(s_Assets, asset => Assert.NotNull(sample.LoadAsset(asset.Name, asset.Type)));
        sample.Unload();
        // One generator serves the whole run, so file #i depends on all draws before it. To see a
        // failure again, run the loop from the start with the same seed.
        var random = new Random(packing == "stored" ? 11 : 12);
        var failures = new List<string>();
        int refused = 0;

        for (int i = 0; i < CorruptionsPerFile; i++)
        {
            (byte[] bytes, string how) = Corrupt(good, random);
            // Drops the lines of the previous file, so that an error found below belongs to this
            // one.
            Captured.Clear();
            AssetBundle? bundle = null;
            try
            {
                bundle = i % 25 == 0 ? LoadOnWorker(bytes, i) : AssetBundle.LoadFromMemory(bytes);
                if (bundle is null)
                {
                    refused++;
                    if (Captured.Messages(LogType.Error).Count == 0)
                        failures.Add($"#{i} ({how}): refused without an error line");
                    // A refused bundle has no assets to ask for. The finally block still runs and
                    // skips the Unload for null.
                    continue;
                }
                foreach ((string name, Type type) in s_Assets)
                {
                    // Damage may cost an asset, so null is accepted here. An asset that does load
                    // must match what was packed where Differs knows the content; for other names
                    // and types it returns null.
                    object? asset = bundle.LoadAsset(name, type);
                    if (asset is not null && Differs(name, asset) is { } wrong)
                        failures.Add($"#{i} ({how}): \"{name}\" loaded with wrong content: {wrong}");
                }
                // An exception that was caught inside the engine and logged counts as a failure
                // too, just like one that reaches the catch below.
                if (Captured.Messages(LogType.Exception) is [var logged, ..])
                    failures.Add($"#{i} ({how}): an exception was logged: {logged}");
            }
            catch (Exception ex)
            {
                // Also catches the failed assert of LoadOnWorker, so one bad file does not end the
                // run.
                failures.Add($"#{i} ({how}): {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                bundle?.Unload();
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {CorruptionsPerFile} corrupted files mishandled:\n{string.Join("\n", failures.Take(15))}");
        // Guards the test itself. At least 400 files must be refused, or the damage is too mild to
        // prove anything, and at least one must load, or the asset checks never run.
        Assert.InRange(refused, CorruptionsPerFile / 10, CorruptionsPerFile - 1);
    }

    /// <summary>What a loaded asset got wrong; null when it is what was packed.</summary>
    private static string? Differs(string name, object asset) => (name, asset) switch
    {
        ("greeting", TextAsset text) when text.Text != "hallo, 世界" => text.Text,
        ("blob", TextAsset bytes) when !bytes.Bytes.Span.SequenceEqual(new byte[] { 1, 2, 3 }) => Convert.ToHexString(bytes.Bytes.Span),
        ("main", Font font) when !font.Data.Span.SequenceEqual(Samples.Font()) => "font data",
        ("atlas", Texture2D texture) when (texture.Width, texture.Height) != (64, 32) => $"{texture.Width}x{texture.Height}",
        ("click", AudioClip clip) when (clip.Channels, clip.Frequency, clip.Samples) != (2, 22050, 64L) => $"{clip.Channels}/{clip.Frequency}/{clip.Samples}",
        ("quad", Assets.Mesh mesh) when mesh.Vertices.Length != 3 => $"{mesh.Vertices.Length} vertices",
        ("Panel", SceneObject panel) when panel.GetComponent<PanelView>() is not { Title: "Hello", Count: 3 } => "panel fields",
        _ => null,
    };

    /// <summary>
    /// Writes the bytes to a file of its own and blocks until the asynchronous load ends. The
    /// result is null when the bundle was refused, as with the load from memory.
    /// </summary>
    private AssetBundle? LoadOnWorker(byte[] bytes, int index)
    {
        string path = Path.Combine(m_Folder, $"fuzz{index}.assetpack");
        File.WriteAllBytes(path, bytes);
        AssetBundleLoadOperation operation = AssetBundle.LoadFromFileAsync(path);
        operation.Complete();
        Assert.True(operation.IsDone);
        return operation.Bundle;
    }

    /// <summary>One corruption: cut short, bytes flipped, a field set to a telling value, bytes inserted or removed.</summary>
    private static (byte[] Bytes, string How) Corrupt(byte[] good, Random random)
    {
        // Works on a copy, because the good bytes are the base for every later corruption.
        byte[] bytes = (byte[])good.Clone();
        // Half the hits land in the last 256 bytes, where the directory and the end record lie.
        int Offset(int room) => random.Next(2) == 0
            ? random.Next(Math.Max(0, bytes.Length - 256), bytes.Length - room + 1)
            : random.Next(0, bytes.Length - room + 1);
        switch (random.Next(5))
        {
            case 0:
            {
                // The length is below the full size, so at least one byte is lost, and it can be
                // 0, which gives an empty file.
                int length = random.Next(bytes.Length);
                return (bytes[..length], $"cut to {length} bytes");
            }
            case 1:
            {
                // Makes one to eight flips. The mask is never 0, so each flip changes its byte,
                // though two flips may hit the same place.
                int flips = random.Next(1, 9);
                for (int i = 0; i < flips; i++)
                    bytes[Offset(1)] ^= (byte)random.Next(1, 256);
                return (bytes, $"{flips} bytes flipped");
            }
            case 2:
            {
                // Leaves room for four bytes. In a file of 1,000 bytes the offset is drawn from
                // 744 to 996 or from 0 to 996, so the write never runs past the end.
                int at = Offset(4);
                uint value = s_Interesting[random.Next(s_Interesting.Length)];
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), value);
                return (bytes, $"0x{value:x8} written at {at}");
            }
            case 3:
            {
                int at = Offset(2);
                ushort value = (ushort)random.Next(0, 65536);
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), value);
                return (bytes, $"{value} written at {at}");
            }
            default:
            {
                int at = random.Next(bytes.Length);
                int count = random.Next(1, 64);
                if (random.Next(2) == 0)
                {
                    byte[] extra = new byte[count];
                    random.NextBytes(extra);
                    return ([.. bytes[..at], .. extra, .. bytes[at..]], $"{count} bytes inserted at {at}");
                }
                // Keeps the removal inside the file: with only 5 bytes left after the offset, a
                // count of 40 becomes 5. At least one byte goes, since the offset is below the
                // length.
                count = Math.Min(count, bytes.Length - at);
                return ([.. bytes[..at], .. bytes[(at + count)..]], $"{count} bytes removed at {at}");
            }
        }
    }

    /// <summary>
    /// Has to hold every entry of s_Assets with the values Differs expects, so change the three
    /// together. The greeting is packed with a leading byte order mark, which the loaded text must
    /// not contain.
    /// </summary>
    private static AssetBundleBuilder EveryKind() => new AssetBundleBuilder("kinds.assetpack")
        .Add("atlas", AssetKind.Texture, Samples.Png(64, 32))
        .AddSprite("atlas", "atlas")
        .AddSprite("cell", "atlas", new RectangleF(32, 0, 32, 32))
        .Add("main", AssetKind.Font, Samples.Font())
        .Add("click", AssetKind.Audio, Samples.Wav(2, 22050, 64))
        .Add("theme", AssetKind.Audio, Samples.Ogg(1, 44100, 441000))
        .Add("greeting", AssetKind.Text, Samples.Utf8("\uFEFFhallo, 世界"))
        .Add("blob", AssetKind.Bytes, [1, 2, 3])
        .Add("tinted", AssetKind.Material, Samples.Utf8("""{"shader":"Unlit","color":[1,0,0,0.5],"mainTexture":{"asset":"atlas"},"floats":{"_Glow":2}}"""))
        .Add("quad", AssetKind.Mesh, Samples.Utf8("""{"vertices":[0,0,0,1,0,0,1,1,0],"uv":[0,0,1,0,1,1],"triangles":[0,1,2]}"""))
        .Add("Panel", AssetKind.Template, Samples.Utf8("""
            {"name":"Panel","position":[1,2,3],"components":[{"type":"Brambleway.Engine.Tests.Bundles.PanelView","id":2,"fields":{
              "Title":"Hello","Count":3,"Tags":["a"],"Button":{"ref":3},"Icon":{"asset":"atlas"},"Picture":{"asset":"atlas"}}}],
             "children":[{"name":"Button","id":3,"active":false}]}
            """))
        .Add(BundleNames.ManifestAsset, AssetKind.Manifest, Samples.Utf8("""{"bundles":{"a.assetpack":["b.assetpack"],"b.assetpack":[]}}"""));

    /// <summary>
    /// Copies every entry under its full name into a new archive with compression on, so that
    /// damage also hits packed data.
    /// </summary>
    private static byte[] Deflated(byte[] stored)
    {
        using var packed = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before ToArray.
        // The stream is left open for that call.
        using (var zip = new ZipArchive(packed, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var source = new ZipArchive(new MemoryStream(stored), ZipArchiveMode.Read);
            foreach (ZipArchiveEntry entry in source.Entries)
            {
                using Stream to = zip.CreateEntry(entry.FullName, CompressionLevel.Optimal).Open();
                using Stream from = entry.Open();
                // Both entry streams close at the end of each round, as an archive being created
                // allows only one open entry at a time.
                from.CopyTo(to);
            }
        }
        return packed.ToArray();
    }
}
