/*
 * Pins down the bundle file format and how loading treats bad input. A small sample bundle is
 * built in memory, then loaded as it is, repacked, cut short, or changed by one byte. Damage to
 * the archive or its index must give a null bundle and one error line, while damage to a single
 * entry must fail that asset alone. Other tests cover the rule that a build name can be loaded
 * once at a time, and the check that keeps bundle names inside their folder.
 */
using System.IO.Compression;
using System.Text;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Tests.Bundles;

public class BundleFormatTests : HostTest
{
    /// <summary>
    /// The texture and the sprite share the name "logo", so a load has to tell them apart by type.
    /// The sprite is cut from the texture and adds no archive entry of its own.
    /// </summary>
    private static AssetBundleBuilder Sample() => new AssetBundleBuilder("ui_login.assetpack")
        .Add("notes", AssetKind.Text, Samples.Utf8("hello"), "notes.txt")
        .Add("logo", AssetKind.Texture, Samples.Png(4, 2), "ui/logo.png")
        .AddSprite("logo", "logo");

    [Fact]
    public void A_bundle_is_a_plain_zip_of_stored_entries_with_the_index_first_and_the_same_bytes_every_time()
    {
        byte[] first = Sample().Build();

        // Two separate builds are compared byte for byte, so anything that varies between runs,
        // such as a clock time in an entry header, would fail here.
        Assert.Equal(first, Sample().Build());
        using var zip = new ZipArchive(new MemoryStream(first), ZipArchiveMode.Read);
        Assert.Equal(["assetpack.json", "notes.txt", "ui/logo.png"], zip.Entries.Select(e => e.FullName));
        // Equal lengths show that the entries are stored without compression, which the
        // damaged-entry test relies on to find its text in the raw bytes.
        Assert.All(zip.Entries, e => Assert.Equal(e.Length, e.CompressedLength));
        using var reader = new StreamReader(zip.GetEntry("notes.txt")!.Open());
        Assert.Equal("hello", reader.ReadToEnd());
    }

    [Fact]
    public void A_bundle_packed_again_with_compression_still_loads()
    {
        using var packed = new MemoryStream();
        // The archive must be disposed before packed is read, because ZipArchive writes its
        // central directory on disposal. Copying the entries in source order keeps the index
        // first.
        using (var zip = new ZipArchive(packed, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var source = new ZipArchive(new MemoryStream(Sample().Build()), ZipArchiveMode.Read);
            foreach (ZipArchiveEntry entry in source.Entries)
            {
                using Stream to = zip.CreateEntry(entry.FullName, CompressionLevel.SmallestSize).Open();
                using Stream from = entry.Open();
                from.CopyTo(to);
            }
        }

        AssetBundle bundle = AssetBundle.LoadFromMemory(packed.ToArray())!;

        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("notes")!.Text);
        Assert.Equal(4, bundle.LoadAsset<Texture2D>("logo")!.Width);
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a fragment that the error line must contain.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        byte[] good = Sample().Build();
        using var noIndex = new MemoryStream();
        using (var zip = new ZipArchive(noIndex, ZipArchiveMode.Create, leaveOpen: true))
            zip.CreateEntry("other.txt");
        // The rows go from a broken container to a broken index. Cutting 5 bytes lands inside the
        // zip end record, which is at least 22 bytes long. The "unknown kind" row names the index
        // itself as its entry, so the entry exists and the kind is the one thing wrong.
        return new()
        {
            { "truncated", good[..(good.Length / 2)], "is damaged: not a bundle file, or the file is truncated" },
            { "cut at the end", good[..^5], "is damaged" },
            { "not a zip", Encoding.ASCII.GetBytes(new string('x', 300)), "is damaged" },
            { "empty", [], "is damaged" },
            { "no index", noIndex.ToArray(), "it has no \"assetpack.json\" entry" },
            { "index is not json", Zip(("assetpack.json", "{oops")), "the bundle index is damaged" },
            { "index names a missing entry", Zip(("assetpack.json", """{"format":1,"name":"a.assetpack","assets":[{"name":"x","kind":"text","entry":"gone.txt"}]}""")), "names entry \"gone.txt\", which the bundle lacks" },
            { "unknown kind", Zip(("assetpack.json", """{"format":1,"name":"a.assetpack","assets":[{"name":"x","kind":"video","entry":"assetpack.json"}]}""")), "unknown kind \"video\"" },
            { "future format", Zip(("assetpack.json", """{"format":2,"name":"a.assetpack","assets":[]}""")), "format 2 is not supported" },
            { "unsafe build name", Zip(("assetpack.json", """{"format":1,"name":"../evil.assetpack","assets":[]}""")), "is not a safe relative name" },
        };
    }

    /// <summary>
    /// The discarded first parameter just labels the case in test output. Assert.Single also
    /// rejects a load that reports the same damage twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_no_bundle_and_says_why(string _, byte[] bytes, string reason)
    {
        Assert.Null(AssetBundle.LoadFromMemory(bytes));

        string error = Assert.Single(Captured.Messages(LogType.Error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_entry_fails_alone_and_every_time_whether_the_bundle_was_read_at_once_or_asynchronously(bool asynchronously)
    {
        byte[] bytes = Sample().Build();
        // The search works on the raw file because entries are stored uncompressed. It relies on
        // "hello" not occurring earlier, in the index.
        int hello = bytes.AsSpan().IndexOf("hello"u8);
        // Flipping bit 0x20 turns 'h' (0x68) into 'H' (0x48). Length and zip structure stay intact
        // and the text is still valid, so the checksum is what gives the damage away.
        bytes[hello] ^= 0x20;
        string path = Path.Combine(Path.GetTempPath(), "damaged-entry-" + Guid.NewGuid() + ".assetpack");
        File.WriteAllBytes(path, bytes);
        try
        {
            AssetBundle bundle;
            if (asynchronously)
            {
                AssetBundleLoadOperation operation = AssetBundle.LoadFromFileAsync(path);
                operation.Complete();
                bundle = operation.Bundle!;
            }
            else
            {
                bundle = AssetBundle.LoadFromFile(path)!;
            }

            Assert.Null(bundle.LoadAsset("notes", typeof(TextAsset)));
            // The second load must fail again and log again, which makes the two errors counted
            // below; a failure remembered silently would leave one.
            Assert.Null(bundle.LoadAsset("notes", typeof(TextAsset)));
            Assert.NotNull(bundle.LoadAsset("logo", typeof(Texture2D)));
            string[] errors = Captured.Messages(LogType.Error).ToArray();
            Assert.Equal(2, errors.Length);
            Assert.All(errors, e => Assert.Contains("\"notes\" is damaged: entry \"notes.txt\" is damaged: its checksum does not match", e));
            // A loaded bundle holds on to its build name, and other tests use the same sample
            // name, so it is released here.
            bundle.Unload();
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_gives_no_bundle_with_an_error_line()
    {
        // The new GUID in the folder name ensures that neither the folder nor the file exists.
        string path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "x.assetpack");

        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Equal([$"asset bundle \"{path}\" does not exist"], Captured.Messages(LogType.Error));
    }

    [Fact]
    public void A_second_bundle_of_the_same_build_name_is_refused_until_the_first_is_unloaded()
    {
        byte[] bytes = Sample().Build();
        AssetBundle first = AssetBundle.LoadFromMemory(bytes)!;

        // The bytes are identical, but the name in the index is what clashes. The refusal leaves
        // the first bundle loaded, so it can still be unloaded below.
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        Assert.Contains("a bundle named \"ui_login.assetpack\" is loaded already", Assert.Single(Captured.Messages(LogType.Error)));

        first.Unload();
        Assert.NotNull(AssetBundle.LoadFromMemory(bytes));
    }

    [Fact]
    public void A_bundle_file_on_disk_loads_and_reports_its_build_name()
    {
        // The file name is a GUID, so the expected "ui_login.assetpack" can come from the index
        // and not from the path.
        string path = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".assetpack");
        File.WriteAllBytes(path, Sample().Build());
        try
        {
            AssetBundle bundle = AssetBundle.LoadFromFile(path)!;

            Assert.Equal("ui_login.assetpack", bundle.Name);
            // Three assets were added but two names are expected: the texture and the sprite
            // called "logo" are listed once.
            Assert.Equal(["notes", "logo"], bundle.AssetNames);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Dots are allowed inside a segment, as in "a..b.assetpack", but a segment that is ".." is
    /// refused. "ui/../../x.assetpack" goes down one level and up two, so it ends outside. The
    /// backslash form is refused even though it would end up back inside the folder, and so are
    /// rooted, network share and drive-letter names.
    /// </summary>
    [Theory]
    [InlineData("ui_login.assetpack", true)]
    [InlineData("ui/login.assetpack", true)]
    [InlineData("a..b.assetpack", true)]
    [InlineData("assetpacks", true)]
    [InlineData("", false)]
    [InlineData("../x.assetpack", false)]
    [InlineData("ui/../../x.assetpack", false)]
    [InlineData("ui\\..\\x.assetpack", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\\\server\\share", false)]
    [InlineData("C:x.assetpack", false)]
    public void Bundle_names_must_stay_inside_their_folder(string name, bool safe) =>
        Assert.Equal(safe, BundleNames.IsSafe(name));

    /// <summary>
    /// Builds a well-formed archive with the bundle writer, so that a test's error comes from the
    /// text it puts in the index and not from the zip.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries) =>
        BundleArchiveWriter.Write(entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text))).ToArray());
}
