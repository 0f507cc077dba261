using Brambleway.Engine.HotUpdate;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Olvane;
using Answer = Brambleway.Engine.Tests.Web.LoopbackHttpServer.Answer;

namespace Brambleway.EndToEnd;

public sealed class LauncherRunTests : AppRun
{
    /// <summary>
    /// The data member is itself JSON packed into a string, hence the escaped quotes; a plain
    /// object there is not accepted, as a row of DynamicAnswers shows.
    /// </summary>
    private static string Parameters(string reviewVersion) =>
        $$"""{"code":200,"data":"{\"updateUrl\":\"https://cdn.example.com/update.txt\",\"reviewVersion\":\"{{reviewVersion}}\"}"}""";

    /// <summary>Runs to the launch, noting every new bar text and the step current at the end of each frame.</summary>
    private (List<string> BarTexts, List<string> Steps) RunToLaunch()
    {
        var texts = new List<string>();
        var steps = new List<string>();
        Step();
        StepUntil(() =>
        {
            string text = Launcher.uiLauncher!.txtProgressBarDesc!.Value;
            // Only a change is noted, so a text that stays for many frames appears once, while one
            // that comes back later would appear again.
            if (texts.Count == 0 || texts[^1] != text)
                texts.Add(text);
            // The attached game is asked about first, so the last entry is "launched" whatever
            // step the launcher still holds.
            string step = IsGameAttached ? "launched" : Launcher.CurrentStep?.GetType().Name ?? "none";
            if (steps.Count == 0 || steps[^1] != step)
                steps.Add(step);
            return IsGameAttached;
        }, "the launch");
        return (texts, steps);
    }

    [Fact]
    public void The_first_start_extracts_in_batches_launches_the_game_and_shows_its_first_panel()
    {
        Start();

        (List<string> texts, List<string> steps) = RunToLaunch();

        int listed = ListedPaths().Count + 1;
        Assert.Equal(["GetAppDynamicInfoState", "DecompressionState", "launched"], steps);
        // Files are extracted 15 to a batch. The last batch leaves no count of its own, because
        // the bar is already empty when that frame ends.
        Assert.Equal(["0/1", $"0/{listed}", $"15/{listed}", $"30/{listed}", ""], texts);
        foreach (string path in ListedPaths())
            Assert.Equal(File.ReadAllBytes(Path.Combine(ContentFolder, path)), File.ReadAllBytes(ResourceRoot + path));
        // The list entry climbs out of the resource root with "..", so a copy made by mistake
        // would be found here.
        Assert.False(File.Exists(Path.Combine(DataFolder, "outside.txt")));
        Assert.Equal(AppVersion, ExtractVersion);

        Assert.Equal(["init 请求动态参数", "init 请求动态参数结束", "init 开始解压资源", "init 解压资源结束"], Events().Where(static e => e.StartsWith("init ", StringComparison.Ordinal)));
        Assert.Single(Events(), static e => e.StartsWith("error_catch Error|DecompressionState Error : file-list entry \"../outside.txt\" skipped", StringComparison.Ordinal));

        Assert.False(Launcher.uiLauncher!.SceneObject.ActiveSelf);
        // Here the metadata is complete by the launch; on Android it follows later. The names are
        // sorted, so the load order is not checked.
        Assert.Equal(["mscorlib", "System", "System.Core"], HotUpdateRuntime.LoadedMetadata.Order());
        StepUntil(FirstPanel.IsShown, "the first panel");
        // Ten more frames give late errors time to reach the log before it is compared as a whole.
        Step(10);
        Assert.Equal(["Error DecompressionState Error : file-list entry \"../outside.txt\" skipped: the path holds \"..\", \"\\\", \":\" or a NUL"],
            Captured.Entries.Where(static e => e.Type != LogType.Log).Select(static e => e.Type + " " + e.Message));
    }

    [Fact]
    public void A_second_start_skips_extraction_and_launches_in_the_frame_in_which_the_request_ended()
    {
        Start();
        RunToLaunch();
        Directory.CreateDirectory(ResourceRoot + "config");
        // The package does not list this file, so it survives only if the resource root is not
        // wiped.
        File.WriteAllText(ResourceRoot + "config/kept.json", "{}");

        Start();
        (_, List<string> steps) = RunToLaunch();

        Assert.Equal(["GetAppDynamicInfoState", "launched"], steps);
        Assert.Equal(["init 请求动态参数", "init 请求动态参数结束"], Events().Where(static e => e.StartsWith("init ", StringComparison.Ordinal)));
        Assert.True(File.Exists(ResourceRoot + "config/kept.json"));
        StepUntil(FirstPanel.IsShown, "the first panel");
    }

    [Fact]
    public void A_new_app_version_wipes_the_resource_root_and_extracts_again()
    {
        Start();
        RunToLaunch();
        Directory.CreateDirectory(ResourceRoot + "config");
        // An unlisted file again, this time expected to vanish: extraction after a version change
        // must empty the folder and not merely overwrite it.
        File.WriteAllText(ResourceRoot + "config/old.json", "{}");

        Start(appVersion: "1.1.0");
        (_, List<string> steps) = RunToLaunch();

        Assert.Equal(["GetAppDynamicInfoState", "DecompressionState", "launched"], steps);
        Assert.False(File.Exists(ResourceRoot + "config/old.json"));
        Assert.Equal("1.1.0", ExtractVersion);
    }

    [Fact]
    public void A_file_missing_from_the_package_is_reported_once_and_the_next_start_extracts_again()
    {
        // An entry has the form path|MD5|size. This one is well formed but has no file behind it,
        // so the copy itself is what fails.
        AppendToList("levels/missing.bytes|0123456789abcdef0123456789abcdef|12");
        Start();
        RunToLaunch();

        // The launch is reached all the same, but the version stays unset, and that is what makes
        // the next start extract again.
        Assert.Equal("<none>", ExtractVersion);
        Assert.Single(Events(), static e => e.StartsWith("error_catch Error|DecompressionState Error : cannot copy ", StringComparison.Ordinal));
        Assert.Contains(Events(), static e => e.Contains("repeated at the next start", StringComparison.Ordinal));

        Start();
        (_, List<string> steps) = RunToLaunch();
        Assert.Contains("DecompressionState", steps);
    }

    /// <summary>
    /// The answer counts only with code 200 and data given as a string; otherwise the address stays
    /// empty and review mode off. Review mode is on when reviewVersion equals the running version,
    /// so AppVersion gives true and "0.9.0" false.
    /// </summary>
    public static TheoryData<string, string, bool, int> DynamicAnswers => new()
    {
        // answer ("refused": no service), update address stored, review mode, "init" events of the step
        { Parameters(AppVersion), "https://cdn.example.com/update.txt", true, 2 },
        { Parameters("0.9.0"), "https://cdn.example.com/update.txt", false, 2 },
        { """{"code":500,"data":"{\"updateUrl\":\"u\",\"reviewVersion\":\"1.0.0\"}"}""", "", false, 2 },
        { """{"code":200,"data":{"updateUrl":"u","reviewVersion":"1.0.0"}}""", "", false, 2 },
        { "not json at all", "", false, 2 },
        { "refused", "", false, 1 },
    };

    [Theory]
    [MemberData(nameof(DynamicAnswers))]
    public void Whatever_the_service_answers_the_game_starts(string answer, string updateUrl, bool review, int events)
    {
        // Closing the server before the start makes the connection fail; the answer set below is
        // then never asked for.
        if (answer == "refused")
            Server.Dispose();
        DynamicAnswer = () => Answer.Text(answer);
        Start();

        RunToLaunch();

        Assert.Equal(updateUrl, AppConst.UPDATE_URL);
        Assert.Equal(review, AppConst.REVIEW_MODE);
        // The text of the end event begins with that of the start event, so this prefix counts
        // both: 2 for an answered request, 1 for a refused one.
        Assert.Equal(events, Events().Count(static e => e.StartsWith("init 请求动态参数", StringComparison.Ordinal)));
        Assert.Equal(AppVersion, ExtractVersion);
    }

    [Fact]
    public void On_Android_the_package_is_read_from_the_zip_and_the_metadata_follows_the_launch()
    {
        PackAsAndroid();
        Start(platform: PlatformId.Android);

        (_, List<string> steps) = RunToLaunch();

        Assert.Equal(["GetAppDynamicInfoState", "DecompressionState", "launched"], steps);
        // This must be checked before any further frame runs, since the metadata arrives in the
        // frames after the launch.
        Assert.Empty(HotUpdateRuntime.LoadedMetadata);
        foreach (string path in ListedPaths())
            Assert.Equal(File.ReadAllBytes(Path.Combine(ContentFolder, path)), File.ReadAllBytes(ResourceRoot + path));
        Assert.Equal(AppVersion, ExtractVersion);

        StepUntil(() => HotUpdateRuntime.LoadedMetadata.Count == 3, "the metadata");
        Assert.Contains("LoadMetadataForAOTAssembly:System.Core.dll. ret:Success", Captured.Messages(LogType.Log));
        StepUntil(FirstPanel.IsShown, "the first panel");
    }

    /// <summary>
    /// A deleted or truncated file is noticed at the next start, while a flipped byte keeps the
    /// size and is found only on loading. Both a bundle and the game's assembly are tried, as each
    /// is loaded in its own way.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        // file of the resource root, what happens to it
        { "ui_mainpanel.assetpack", "deleted" },
        { "ui_mainpanel.assetpack", "truncated" },
        { "ui_mainpanel.assetpack", "flipped" },
        { "dll/HotUpdate.dll.bytes", "deleted" },
        { "dll/HotUpdate.dll.bytes", "truncated" },
        { "dll/HotUpdate.dll.bytes", "flipped" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_resource_root_is_repaired_and_the_next_start_shows_the_game(string file, string damage)
    {
        Start();
        RunToLaunch();
        StepUntil(FirstPanel.IsShown, "the first panel");
        string path = ResourceRoot + file;
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "deleted":
                File.Delete(path);
                break;
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            default:
                // XOR with a value other than zero changes the byte whatever it was, and the
                // length stays the same.
                bytes[bytes.Length / 2] ^= 0x5A;
                File.WriteAllBytes(path, bytes);
                break;
        }

        Start();
        // This damage takes one start more: the first fails on loading and clears the stored
        // version, the second extracts. The other two kinds are repaired by the single start
        // above.
        if (damage == "flipped")
        {
            // Of the listed size, the file is trusted at the start and fails its check as it is loaded.
            Step();
            StepUntil(() => Errors.Any(static e => e.EndsWith("the next start repairs it", StringComparison.Ordinal)), "the repair line");
            // The extra frames show that the panel stays away for good and is not just late.
            Step(30);
            Assert.False(FirstPanel.IsShown());
            Assert.Equal("<none>", ExtractVersion);
            Start();
        }
        (_, List<string> steps) = RunToLaunch();

        Assert.Equal(["GetAppDynamicInfoState", "DecompressionState", "launched"], steps);
        StepUntil(FirstPanel.IsShown, "the first panel");
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentFolder, file)), File.ReadAllBytes(path));
        Assert.Equal(AppVersion, ExtractVersion);
    }

    [Fact]
    public void A_rebuilt_package_of_the_same_version_is_extracted_on_the_next_start()
    {
        Start();
        RunToLaunch();
        const string path = "levels/world0/deep/part0.bytes";
        // The new content is 13 bytes long, the size written into the list below. File and list
        // entry must change together, while the app version stays the same.
        File.WriteAllText(Path.Combine(ContentFolder, path), "rebuilt level");
        string list = File.ReadAllText(Path.Combine(ContentFolder, "files.txt"));
        // Replace returns the list unchanged if the old entry is not found exactly, so path, hash
        // and length must match what files.txt was written with.
        File.WriteAllText(Path.Combine(ContentFolder, "files.txt"), list.Replace(
            $"{path}|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(s_Extras[path]))}|{s_Extras[path].Length}",
            $"{path}|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("rebuilt level"u8))}|13", StringComparison.Ordinal));

        Start();
        (_, List<string> steps) = RunToLaunch();

        Assert.Equal(["GetAppDynamicInfoState", "DecompressionState", "launched"], steps);
        Assert.Equal("rebuilt level", File.ReadAllText(ResourceRoot + path));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_named_once_on_the_screen()
    {
        // A file now occupies the path where the folder should be, so it has to be written before
        // the launcher starts.
        File.WriteAllText(DataFolder, "not a folder");
        Start();

        Step();
        StepUntil(() => Errors.Count > 0, "the error");
        // An error raised anew in each frame would add entries here and break the comparison with
        // a single one.
        Step(30);

        Assert.Equal(["AppLauncher Error : the data folder " + DataFolder + " cannot be written: it is a file"], Errors);
        Assert.Equal(Errors[0], Launcher.uiLauncher!.txtStepDesc!.Value);
        Assert.False(IsGameAttached);
    }
}
