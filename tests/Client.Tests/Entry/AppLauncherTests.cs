using Brambleway.Engine.HotUpdate;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Storage;
using Brambleway.Engine.UI;
using Olvane;

namespace Brambleway.Client.Tests.Entry;

public sealed class AppLauncherTests : LauncherTest
{
    /// <summary>
    /// A stored tag wins over the system language and is lowercased, as "JP" with an English system
    /// gives "jp". Unmapped system languages give "en", and so does plain Chinese, unlike its two
    /// specific variants. An unknown stored tag is kept, so "xx" yields an empty text instead of
    /// falling back to French or English.
    /// </summary>
    [Theory]
    // stored tag, system language, tag, step text of the dynamic-parameter step
    [InlineData("JP", SystemLanguage.English, "jp", "サーバーに接続しています...")]
    [InlineData("", SystemLanguage.German, "en", "Connecting to the server...")]
    [InlineData("", SystemLanguage.Portuguese, "prt", "Conectando ao servidor...")]
    [InlineData("", SystemLanguage.ChineseTraditional, "ft", "正在連接伺服器...")]
    [InlineData("", SystemLanguage.ChineseSimplified, "zh", "正在连接服务器...")]
    [InlineData("", SystemLanguage.Chinese, "en", "Connecting to the server...")]
    [InlineData("xx", SystemLanguage.French, "xx", "")]
    public void The_language_comes_from_the_stored_tag_else_the_system_language_without_fallback(string stored, SystemLanguage system, string tag, string stepText)
    {
        // Rows with an empty tag leave the key unset, which is the state of a first start.
        if (stored.Length > 0)
            Preferences.SetString(AppConst.APP_LANGUAGE_KEY, stored);
        Device.Info = Device.Info with { SystemLanguage = system };
        StartLauncher();

        Step();

        Assert.Equal(tag, Launcher.LanguageTag);
        Assert.Equal(stepText, Screen.txtStepDesc!.Value);
        // The chosen tag must not be written back: after a German system start the preference
        // still reads as empty, so a later change of system language can take effect.
        Assert.Equal(stored, Preferences.GetString(AppConst.APP_LANGUAGE_KEY));
    }

    [Fact]
    public void Every_text_of_the_steps_exists_in_every_language_of_the_table()
    {
        StartLauncher();
        Step();
        foreach (string tag in LauncherScene.LanguageTags)
        {
            // Stored before the new launcher is built and stepped, because the language is taken
            // at its start; hence one launcher per tag.
            Preferences.SetString(AppConst.APP_LANGUAGE_KEY, tag);
            AppLauncher launcher = LauncherScene.Build();
            Step();
            foreach (string id in new[] { "1001", "1002", "1003", "1004", "1006", "1007", "1008" })
                Assert.False(string.IsNullOrEmpty(launcher.GetLanguageStr(id)), $"{id} in {tag}");
            // 1005 is expected to be empty in each language, which is why the list above leaves it
            // out.
            Assert.Equal("", launcher.GetLanguageStr("1005"));
        }
    }

    [Fact]
    public void A_language_table_that_cannot_be_read_gives_empty_texts_and_one_error()
    {
        // Built directly so that the table can be replaced before the first step reads it. The
        // replacement is valid JSON with a wrong shape, so this covers more than a syntax error.
        Launcher = LauncherScene.Build();
        Launcher.languageJson = """{"1003": "not an object"}""";

        Step();

        Assert.Equal("", Screen.txtStepDesc!.Value);
        Assert.Single(Errors, e => e.StartsWith("AppLauncher Error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_fixes_the_culture_and_keeps_the_screen_awake()
    {
        // Starts from another culture so that the en-US result must come from the launcher and not
        // from the machine running the test.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        StartLauncher();

        Step();

        Assert.Equal("en-US", System.Globalization.CultureInfo.DefaultThreadCurrentCulture!.Name);
        Assert.Equal("en-US", System.Globalization.CultureInfo.CurrentCulture.Name);
        Assert.False(Device.ScreenMaySleep);
    }

    [Fact]
    public void The_launch_hides_the_screen_loads_the_metadata_first_then_attaches_AppMain_to_the_launcher()
    {
        WritePackage(GameFiles());
        StartLauncher();

        StepUntilLaunched();

        Assert.False(Screen.SceneObject.ActiveSelf);
        // Checks two things at once: AppMain woke exactly once, and all three metadata files were
        // loaded by then.
        Assert.Equal([3], GameProbe.Awakenings.Select(a => a.MetadataLoaded));
        Assert.Equal("AppMain", Launcher.SceneObject.Components.Last().GetType().Name);
        // AppMain comes from an assembly loaded at run time, so it is identified by name and by
        // being from the very assembly held under "HotUpdate".
        Assert.Same(Launcher.SceneObject.Components.Last().GetType().Assembly, Launcher.DynamicAssemblys!["HotUpdate"]);
        Assert.Contains("LoadMetadataForAOTAssembly:System.Core.dll. ret:Success", Infos);
        Assert.Empty(Errors);
    }

    [Fact]
    public void On_Android_AppMain_is_attached_while_the_first_metadata_request_is_under_way()
    {
        WritePackage(GameFiles());
        PackAsAndroid();
        StartLauncher();

        StepUntilLaunched();
        // The counterpart of the 3 in the test above: with the Android package, AppMain does not
        // wait for metadata.
        Assert.Equal([0], GameProbe.Awakenings.Select(a => a.MetadataLoaded));

        // The loads finish in later frames, so the world has to keep stepping after the launch.
        StepUntil(() => HotUpdateRuntime.LoadedMetadata.Count == 3, "the three metadata loads");
        Assert.Contains("LoadMetadataForAOTAssembly:mscorlib.dll. ret:Success", Infos);
    }

    [Fact]
    public void Metadata_files_that_cannot_be_read_are_reported_and_the_launch_goes_on()
    {
        Dictionary<string, byte[]> files = GameFiles();
        // Only the metadata is removed; the game assembly stays in the package and can still
        // launch.
        foreach (string name in AotAssemblies)
            files.Remove("AOTDll/" + name);
        WritePackage(files);
        StartLauncher();

        StepUntilLaunched();

        // Compares the full error list, so the order of the files counts and any further error
        // fails the test.
        Assert.Equal(["LoadMetadataForAOTAssembly failed:mscorlib.dll", "LoadMetadataForAOTAssembly failed:System.dll", "LoadMetadataForAOTAssembly failed:System.Core.dll"], Errors);
        Assert.Single(GameProbe.Awakenings);
    }

    public static TheoryData<string, string, string, bool> LaunchFailures => new()
    {
        // kind, the reason, what the log line adds, whether the next start repairs it (the mark is dropped)
        { "missing", "AppLauncher Error : dll/HotUpdate.dll.bytes cannot be loaded", " (Could not find", false },
        { "garbage", "AppLauncher Error : dll/HotUpdate.dll.bytes cannot be loaded", " (", true },
        { "no entry", "AppLauncher Error : dll/HotUpdate.dll.bytes holds no component type AppMain", "", false },
        { "throwing", "AppLauncher Error : AppMain cannot be made", " (the game cannot start)", false },
    };

    [Theory]
    [MemberData(nameof(LaunchFailures))]
    public void A_game_assembly_that_cannot_be_launched_is_reported_on_the_screen_and_the_loop_goes_on(string kind, string reason, string detail, bool repairs)
    {
        var files = kind switch
        {
            "missing" => new Dictionary<string, byte[]> { ["other.bytes"] = [1, 2, 3] },
            "garbage" => new Dictionary<string, byte[]> { ["dll/HotUpdate.dll.bytes"] = [0x4D, 0x5A, 1, 2] },
            "throwing" => new Dictionary<string, byte[]> { ["dll/HotUpdate.dll.bytes"] = GameAssembly.Build(throwing: true) },
            _ => GameFiles(withAppMain: false),
        };
        WritePackage(files);
        StartLauncher();

        StepUntilLaunched();
        Step(3);

        string repair = repairs ? "; the next start repairs it" : "";
        Assert.Single(Errors, e => e.StartsWith(reason + detail, StringComparison.Ordinal) && e.EndsWith(repair, StringComparison.Ordinal));
        Assert.True(Screen.SceneObject.ActiveSelf);
        // The screen keeps to the reason; the absolute paths of the detail stay in the log.
        Assert.Equal(reason + repair, Screen.txtStepDesc!.Value);
        Assert.Equal(repairs ? "<none>" : AppVersion, ExtractVersion);
        Assert.Empty(GameProbe.Awakenings);
        Assert.DoesNotContain(Launcher.SceneObject.Components, c => c.GetType().Name == "AppMain");
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    public void A_game_assembly_unlike_its_listed_size_or_MD5_is_not_loaded_and_the_next_start_extracts_it_again(string damage)
    {
        WritePackage(GameFiles());
        StartLauncher();
        StepUntilLaunched();
        Restart();
        byte[] bytes = File.ReadAllBytes(ResourceRoot + "dll/HotUpdate.dll.bytes");
        if (damage == "truncated")
            bytes = bytes[..^1];
        else
            bytes[bytes.Length / 2] ^= 0x20;
        File.WriteAllBytes(ResourceRoot + "dll/HotUpdate.dll.bytes", bytes);

        StartLauncher();
        StepUntilLaunched();

        // A cut file is seen at the start; one of the listed size only as the assembly is loaded.
        if (damage == "flipped")
        {
            Assert.Equal("AppLauncher Error : dll/HotUpdate.dll.bytes is damaged; the next start repairs it", Screen.txtStepDesc!.Value);
            Assert.Equal("<none>", ExtractVersion);
            Assert.Single(GameProbe.Awakenings);
            Restart();
            StartLauncher();
            StepUntilLaunched();
        }
        Assert.Equal(2, GameProbe.Awakenings.Count);
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentFolder, "dll/HotUpdate.dll.bytes")), File.ReadAllBytes(ResourceRoot + "dll/HotUpdate.dll.bytes"));
    }

    [Fact]
    public void The_popup_buttons_are_labelled_in_the_language_whose_texts_name_them()
    {
        foreach (string tag in LauncherScene.LanguageTags)
        {
            Preferences.SetString(AppConst.APP_LANGUAGE_KEY, tag);
            AppLauncher launcher = LauncherScene.Build();
            Step();
            UILauncher screen = launcher.uiLauncher!;
            string ok = screen.btnOk!.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Value;
            string cancel = screen.btnCancel!.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Value;
            foreach (string id in new[] { "1006", "1007", "1008" })
            {
                Assert.Contains(ok, launcher.GetLanguageStr(id));
                Assert.Contains(cancel, launcher.GetLanguageStr(id));
            }
            if (tag == "zh")
                Assert.Equal(("确定", "取消"), (ok, cancel));
        }
    }

    [Fact]
    public void Without_texts_for_the_language_the_buttons_keep_their_labels()
    {
        Preferences.SetString(AppConst.APP_LANGUAGE_KEY, "xx");
        StartLauncher();
        Step();
        Assert.Equal("OK", Screen.btnOk!.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Value);
        Assert.Equal("Cancel", Screen.btnCancel!.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Value);
    }

    [Fact]
    public void A_later_start_of_the_same_version_launches_in_the_frame_in_which_the_request_ended()
    {
        WritePackage(GameFiles(count: 4));
        StartLauncher();
        StepUntilLaunched();
        Restart();
        // The extracted version survives the restart and equals the app version, which is what
        // lets the second launch skip extraction.
        Assert.Equal(AppVersion, ExtractVersion);

        StartLauncher();
        Step();
        var seen = new List<string>();
        StepUntil(() =>
        {
            // Notes the state once per check; Distinct below folds repeats, so any additional step
            // lasting to the end of a frame would show up as an extra entry.
            seen.Add(Launcher.IsLaunchFinish ? "launched" : Launcher.CurrentStep?.GetType().Name ?? "none");
            return Launcher.IsLaunchFinish;
        }, "the second launch");

        Assert.Equal(["GetAppDynamicInfoState", "launched"], seen.Distinct());
        // HotUpdateState is the final step yet was not seen in the list, so it began and finished
        // within one frame.
        Assert.IsType<HotUpdateState>(Launcher.CurrentStep);
        Assert.Equal(["init 请求动态参数", "init 请求动态参数结束"], Events().TakeLast(2));
    }

    [Fact]
    public void A_new_app_version_extracts_again()
    {
        WritePackage(GameFiles(count: 2));
        StartLauncher();
        StepUntilLaunched();
        // A marker in the extracted folder: its absence later proves that the new version cleared
        // old content and did not merely write over it.
        File.WriteAllText(ResourceRoot + "downloaded.txt", "from an update");
        Restart();
        Device.Info = Device.Info with { AppVersion = "1.1.0" };

        StartLauncher();
        StepUntilLaunched();

        Assert.Equal("1.1.0", ExtractVersion);
        Assert.False(File.Exists(ResourceRoot + "downloaded.txt"));
        // One awakening per run, so the launch after the new extraction succeeded as well.
        Assert.Equal(2, GameProbe.Awakenings.Count);
    }
}
