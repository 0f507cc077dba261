using System.Text;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Storage;

namespace Brambleway.Client.Tests.Entry;

public sealed class DecompressionStateTests : LauncherTest
{
    /// <summary>
    /// The same probe serves every launch of a test, so after a second launch it holds the bar of
    /// the later start.
    /// </summary>
    private readonly ProbeStep m_AfterExtraction = new();

    /// <summary>
    /// Runs the start-up to the launch, noting every new bar text at the end of a frame; the hot-update
    /// step gives way to a probe that sees the screen as the extraction left it.
    /// </summary>
    private List<string> BarTextsUntilLaunched()
    {
        StartLauncher();
        Step();
        // The swap has to come before the launcher reaches its last step. The real hot-update step
        // clears the bar on entry, and the probe could then no longer see what the extraction
        // left.
        Launcher.StepList[^1] = m_AfterExtraction;
        var texts = new List<string>();
        StepUntil(() =>
        {
            string text = Screen.txtProgressBarDesc!.Value;
            // A text held for many frames is noted once, and a text replaced within the same frame
            // is not noted.
            if (texts.Count == 0 || texts[^1] != text)
                texts.Add(text);
            return Launcher.IsLaunchFinish;
        }, "the launch");
        return texts;
    }

    /// <summary>
    /// With 31 files the batches hold 15, 15 and 1, and the bar moves when a whole batch is done:
    /// 0/31, 15/31, 30/31, 31/31. Fifteen files fit one batch, so nothing shows between 0/15 and
    /// 15/15; a sixteenth file needs a second batch.
    /// </summary>
    [Theory]
    // listed files (the game's assembly included), bar texts after "0/1"
    [InlineData(31, new[] { "0/31", "15/31", "30/31" })]
    [InlineData(15, new[] { "0/15" })]
    [InlineData(16, new[] { "0/16", "15/16" })]
    public void Files_are_copied_in_batches_of_fifteen_each_batch_after_the_last_has_finished(int listed, string[] barTexts)
    {
        // The package lists four files besides the counted ones, so 31 listed files need a count
        // of 27.
        Dictionary<string, byte[]> files = GameFiles(count: listed - 4);
        WritePackage(files, lineEnd: "\r\n");

        List<string> texts = BarTextsUntilLaunched();

        Assert.Equal(["0/1", .. barTexts, $"{listed}/{listed}"], texts);
        Assert.Equal(($"{listed}/{listed}", listed, listed), (m_AfterExtraction.BarText, m_AfterExtraction.BarValue, m_AfterExtraction.BarMax));
        foreach ((string path, byte[] bytes) in files)
            Assert.Equal(bytes, File.ReadAllBytes(ResourceRoot + path));
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentFolder, "files.txt")), File.ReadAllBytes(ResourceRoot + "files.txt"));
        Assert.Equal("1.0.0", File.ReadAllText(ResourceRoot + "version.txt"));
        Assert.Equal(AppVersion, ExtractVersion);
        Assert.Equal(["init 请求动态参数", "init 请求动态参数结束", "init 开始解压资源", "init 解压资源结束"], Events());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The "0/1" comes from the request step that runs earlier. Since the extraction ends inside
    /// its Enter, it writes no bar text of its own and the probe still finds that one.
    /// </summary>
    [Fact]
    public void A_later_start_of_the_same_version_ends_inside_enter_without_events_and_keeps_the_bar()
    {
        WritePackage(GameFiles(count: 3));
        BarTextsUntilLaunched();
        Restart();
        // Without this, the extraction events of the first start would still be found below.
        Journal.Clear();

        List<string> texts = BarTextsUntilLaunched();

        Assert.Equal(["0/1"], texts);
        Assert.Equal("0/1", m_AfterExtraction.BarText);
        Assert.DoesNotContain(Events(), e => e.Contains("解压", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each name selects a case of the switch in the test. "list edited" has no case of its own and
    /// runs as the default, so a new name without a case would repeat that damage.
    /// </summary>
    public static TheoryData<string> Damages => ["deleted", "truncated", "grown", "rebuilt", "list edited"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_later_start_extracts_again_when_the_root_is_not_what_the_package_would_extract(string damage)
    {
        Dictionary<string, byte[]> files = GameFiles(count: 3);
        WritePackage(files);
        BarTextsUntilLaunched();
        Restart();
        Journal.Clear();
        const string path = "res/part1/file1.bytes";
        switch (damage)
        {
            case "deleted":
                File.Delete(ResourceRoot + path);
                break;
            // One byte less here and one byte more in the next case: a size unlike the listed one
            // is enough to start an extraction.
            case "truncated":
                File.WriteAllBytes(ResourceRoot + path, files[path][..^1]);
                break;
            case "grown":
                File.AppendAllText(ResourceRoot + path, "!");
                break;
            case "rebuilt":
                // Same app version, a changed package file: a rebuilt game must show up.
                files[path] = Encoding.UTF8.GetBytes("rebuilt content");
                WritePackage(files);
                break;
            default:
                // The copied files stay intact here; only the root's list differs from the
                // package's, so this case fails if the lists are not compared.
                File.AppendAllText(ResourceRoot + "files.txt", "\n");
                break;
        }

        BarTextsUntilLaunched();

        Assert.Contains("init 开始解压资源", Events());
        // In the "rebuilt" case the dictionary already holds the new content, so this shows that
        // the changed package file was copied.
        Assert.Equal(files[path], File.ReadAllBytes(ResourceRoot + path));
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentFolder, "files.txt")), File.ReadAllBytes(ResourceRoot + "files.txt"));
        Assert.Equal(AppVersion, ExtractVersion);
    }

    /// <summary>
    /// Flipping one bit keeps the length, so the size check passes and the changed byte is still
    /// there after the start. This is the limit of the check: a change of content at the same size
    /// in the root goes unnoticed.
    /// </summary>
    [Fact]
    public void A_file_of_the_listed_size_is_trusted_at_the_start_without_reading_it()
    {
        Dictionary<string, byte[]> files = GameFiles(count: 3);
        WritePackage(files);
        BarTextsUntilLaunched();
        Restart();
        Journal.Clear();
        const string path = "res/part1/file1.bytes";
        byte[] flipped = (byte[])files[path].Clone();
        flipped[0] ^= 1;
        File.WriteAllBytes(ResourceRoot + path, flipped);

        BarTextsUntilLaunched();

        Assert.DoesNotContain("init 开始解压资源", Events());
        Assert.Equal(flipped, File.ReadAllBytes(ResourceRoot + path));
    }

    /// <summary>
    /// An ordinary file stands where the data folder is expected. The path is set before the
    /// launcher starts, so the start-up meets it at once.
    /// </summary>
    [Fact]
    public void A_data_folder_that_cannot_be_written_is_said_once_by_name_and_the_start_stops_there()
    {
        WritePackage(GameFiles(count: 3));
        string notAFolder = Path.Combine(DataFolder, "data-file");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        Device.Info = Device.Info with { PersistentDataPath = notAFolder };
        StartLauncher();

        StepUntil(() => Errors.Count > 0, "the error");
        // Thirty more frames give a repeated error the chance to appear; the comparison with a
        // one-element list would then fail.
        Step(30);

        string expected = "AppLauncher Error : the data folder " + notAFolder + " cannot be written: it is a file";
        Assert.Equal([expected], Errors);
        Assert.Equal(expected, Screen.txtStepDesc!.Value);
        Assert.False(Launcher.IsLaunchFinish);
        Assert.DoesNotContain(Events(), e => e.Contains("解压", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers both results of the comparison: an untouched root is kept, and a root that lost a
    /// file is extracted again.
    /// </summary>
    [Fact]
    public void On_Android_a_later_start_compares_the_package_list_read_through_a_request()
    {
        Dictionary<string, byte[]> files = GameFiles(count: 2);
        WritePackage(files);
        PackAsAndroid();
        BarTextsUntilLaunched();
        Restart();
        Journal.Clear();
        BarTextsUntilLaunched();
        Assert.DoesNotContain("init 开始解压资源", Events());

        // The journal needs no clearing here: the assertion above found no extraction event, so
        // one found below belongs to this third start.
        Restart();
        File.Delete(ResourceRoot + "res/part0/file0.bytes");
        BarTextsUntilLaunched();

        Assert.Contains("init 开始解压资源", Events());
        Assert.True(File.Exists(ResourceRoot + "res/part0/file0.bytes"));
    }

    /// <summary>
    /// The stored version alone does not prove a complete root. With the list missing, the step
    /// extracts although the versions match, and the leftover config folder shows whether the root
    /// was wiped first.
    /// </summary>
    [Fact]
    public void The_same_version_without_a_file_list_in_the_resource_root_extracts_in_full_and_wipes_the_root_first()
    {
        WritePackage(GameFiles(count: 1));
        Preferences.SetString("extract_version", AppVersion);
        Directory.CreateDirectory(ResourceRoot + "config");
        File.WriteAllText(ResourceRoot + "config/old.json", "{}");

        BarTextsUntilLaunched();

        Assert.False(Directory.Exists(ResourceRoot + "config"));
        Assert.True(File.Exists(ResourceRoot + "files.txt"));
        Assert.Contains("init 开始解压资源", Events());
    }

    /// <summary>
    /// An existing list without entries is a complete extraction of nothing: 0/0, and the version
    /// is stored. A package with no list at all leaves the version unset.
    /// </summary>
    [Fact]
    public void An_empty_list_ends_the_step_at_once_and_writes_the_version()
    {
        WritePackage(new Dictionary<string, byte[]>());

        BarTextsUntilLaunched();

        Assert.Equal("0/0", m_AfterExtraction.BarText);
        Assert.Equal(AppVersion, ExtractVersion);
        Assert.Contains("init 解压资源结束", Events());
    }

    [Fact]
    public void A_missing_file_is_reported_the_others_are_copied_and_the_next_start_extracts_again()
    {
        Dictionary<string, byte[]> files = GameFiles(count: 3);
        // The extra line lists a file that the package does not hold. With three counted files,
        // the four others and this one, the list has eight entries.
        WritePackage(files, extraLines: "gone/missing.bin|0123456789abcdef0123456789abcdef|10");

        BarTextsUntilLaunched();

        // The failed entry counts as handled, so the bar still reaches its end. What the failure
        // withholds is the version, which makes the next start extract again; the game itself is
        // launched.
        Assert.Equal("8/8", m_AfterExtraction.BarText);
        Assert.All(files.Keys, path => Assert.True(File.Exists(ResourceRoot + path)));
        Assert.Single(Errors, e => e.StartsWith("DecompressionState Error : cannot copy ", StringComparison.Ordinal) && e.Contains("gone/missing.bin", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("repeated at the next start", StringComparison.Ordinal));
        Assert.Equal("<none>", ExtractVersion);
        Assert.Single(GameProbe.Awakenings);
    }

    /// <summary>
    /// WritePackage is not called, so the content folder gets a version but no files.txt.
    /// </summary>
    [Fact]
    public void A_package_without_a_file_list_counts_as_empty_and_is_extracted_again_next_time()
    {
        File.WriteAllText(Path.Combine(ContentFolder, "version.txt"), "1.0.0");

        BarTextsUntilLaunched();

        Assert.Equal("<none>", ExtractVersion);
        Assert.False(File.Exists(ResourceRoot + "files.txt"));
    }

    /// <summary>
    /// The rows are an empty path, a rooted one, two that climb out with "..", one with a
    /// backslash, one with a drive letter and one that names a folder. "res/../../escape.txt"
    /// starts inside the root but ends one level above it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/etc/escape.txt")]
    [InlineData("../escape.txt")]
    [InlineData("res/../../escape.txt")]
    [InlineData("res\\escape.txt")]
    [InlineData("C:escape.txt")]
    [InlineData("res/")]
    public void A_list_entry_that_could_leave_the_resource_root_is_skipped_with_an_error(string path)
    {
        Dictionary<string, byte[]> files = GameFiles(count: 1);
        File.WriteAllText(Path.Combine(InstallFolder, "escape.txt"), "outside");
        WritePackage(files, extraLines: path + "|0123456789abcdef0123456789abcdef|7");

        BarTextsUntilLaunched();

        Assert.Single(Errors, e => e.StartsWith("DecompressionState Error : file-list entry \"" + path + "\" skipped: ", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(DataFolder, "escape.txt")));
        Assert.False(File.Exists(ResourceRoot + "escape.txt"));
        // A refused entry does not withhold the version, unlike a listed file that cannot be
        // copied.
        Assert.Equal(AppVersion, ExtractVersion);
        Assert.Single(GameProbe.Awakenings);
    }

    /// <summary>
    /// Fourteen counted files and the four others make 18, more than one batch of 15, so the
    /// requests also run across a batch border.
    /// </summary>
    [Fact]
    public void On_Android_the_package_is_read_through_web_requests()
    {
        Dictionary<string, byte[]> files = GameFiles(count: 14);
        WritePackage(files, lineEnd: "\r\n");
        PackAsAndroid();

        BarTextsUntilLaunched();

        Assert.Equal("18/18", m_AfterExtraction.BarText);
        foreach ((string path, byte[] bytes) in files)
            Assert.Equal(bytes, File.ReadAllBytes(ResourceRoot + path));
        Assert.Equal(AppVersion, ExtractVersion);
        Assert.Single(GameProbe.Awakenings);
    }

    /// <summary>
    /// Through requests the error names the jar address it could not read, but the consequence is
    /// the same as for a plain file: no version is stored.
    /// </summary>
    [Fact]
    public void On_Android_a_listed_file_missing_from_the_package_is_reported_and_blocks_the_version()
    {
        WritePackage(GameFiles(), extraLines: "gone.bin|0123456789abcdef0123456789abcdef|10");
        PackAsAndroid();

        BarTextsUntilLaunched();

        Assert.Single(Errors, e => e.StartsWith("DecompressionState Error : cannot read jar:file://", StringComparison.Ordinal) && e.Contains("gone.bin", StringComparison.Ordinal));
        Assert.Equal("<none>", ExtractVersion);
    }

    /// <summary>
    /// The folder itself does not count as inside, even with a trailing slash. "/data/application"
    /// shares the leading text of "/data/app" but is its sibling, "/data/app/../other" resolves to
    /// "/data/other", and relative paths are refused.
    /// </summary>
    [Theory]
    [InlineData("/data/app/brambleway", "/data/app", true)]
    [InlineData("/data/app/", "/data/app", false)]
    [InlineData("/data/application", "/data/app", false)]
    [InlineData("/data/app/../other", "/data/app", false)]
    [InlineData("relative/brambleway", "relative", false)]
    public void The_resource_root_is_deleted_only_when_strictly_inside_the_persistent_folder(string root, string persistent, bool inside)
    {
        Assert.Equal(inside, ResourcePath.IsStrictlyInside(root, persistent));
    }

    /// <summary>
    /// Such a line carries neither hash nor size, and the file must be copied nevertheless.
    /// </summary>
    [Fact]
    public void List_lines_with_only_a_path_are_copied_as_well()
    {
        WritePackage(GameFiles(), extraLines: "plain.txt");
        File.WriteAllText(Path.Combine(ContentFolder, "plain.txt"), "plain", Encoding.UTF8);

        BarTextsUntilLaunched();

        Assert.True(File.Exists(ResourceRoot + "plain.txt"));
    }
}
