/*
 * Tests the update check of HotUpdateState: reading the info file, comparing versions, downloading
 * changed files, and the popups that ask the player. Launched first brings a game with an older
 * resource root to its launch, then creates a separate state whose CheckUpdate the test runs as a
 * routine through RunCheck. ServeInfo and ServeList set what the loopback server offers and have
 * to be called before RunCheck. A check ends by entering the probe step m_Finished or waits in a
 * popup, and Outcome turns either into text. The tests of ResolveServerInfo and RefuseAddress need
 * no running game.
 */
using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Storage;
using Olvane;
using Answer = Brambleway.Engine.Tests.Web.LoopbackHttpServer.Answer;

namespace Brambleway.Client.Tests.Entry;

public sealed class HotUpdateStateTests : LauncherTest
{
    /// <summary>
    /// In units of 1,048,576 bytes, a is 1.00M and b is 0.50M, which gives the total of 1.50M that
    /// the progress tests expect. c is the same in the package and on the server, so it is not
    /// downloaded.
    /// </summary>
    private static readonly byte[] s_A = Filled(1_048_576, 1);
    private static readonly byte[] s_B = Filled(524_288, 2);
    private static readonly byte[] s_C = Filled(1000, 3);

    private readonly ProbeStep m_Finished = new();
    private readonly List<string> m_Opened = new();
    private static readonly Answer NotFound = new(404, "gone"u8.ToArray(), Reason: "Not Found");

    private int m_Quits;
    /// <summary>
    /// Not the launcher's current step, so the launcher does not tick it; a test that watches the
    /// bar has to call its Update.
    /// </summary>
    private HotUpdateState m_State = null!;

    /// <summary>
    /// The cast keeps the low byte, so the pattern repeats every 256 bytes; different seeds give
    /// different content at equal length.
    /// </summary>
    private static byte[] Filled(int length, byte seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed)).ToArray();

    /// <summary>
    /// A launched game whose resource root holds version <paramref name="clientVersion"/> and old copies of
    /// a, b and c; the platform is then Android, whose lines of the info file the check reads. Finishing the
    /// check enters a probe step.
    /// </summary>
    private void Launched(string clientVersion)
    {
        Dictionary<string, byte[]> files = GameFiles();
        files["res/a.bytes"] = [1];
        files["res/b.bytes"] = [2];
        files["c.bytes"] = s_C;
        WritePackage(files, clientVersion);
        StartLauncher();
        StepUntilLaunched();
        // Appended behind the hot-update step, which is current after the launch, so that a
        // finished check moves on to the probe.
        Launcher.StepList.Add(m_Finished);
        Device.Info = Device.Info with { Id = PlatformId.Android };
        Device.OpenUrlAction = m_Opened.Add;
        Device.QuitAction = () => m_Quits++;
        m_State = new HotUpdateState();
    }

    private void ServeInfo(string serverVersion, string force = "0", string store = "  https://store.example.com/app  ")
    {
        // The lines hold in turn the version and force flag for Android and iOS, then the two
        // resource addresses, then the two store addresses. The iOS values differ, so reading the
        // wrong line shows up: 9.9.9 with force would bring the forced popup. The "\r" and the
        // spaces around the store address check that lines are trimmed.
        string info = string.Join("\n", $"{serverVersion},{force}", "9.9.9,1", Server.Url("/res") + "\r", "https://ios.example.com/res", store, "https://apps.example.com/ios");
        Serve("/update/info.txt", Answer.Text(info));
        AppConst.UPDATE_URL = Server.Url("/update/info.txt");
    }

    /// <summary>The server's list: a and b changed, c as in the package, plus any further lines.</summary>
    private void ServeList(params string[] extraLines)
    {
        // c is listed but not served at all, because a correct check does not ask for it. A test
        // may serve one of these paths again afterwards to replace its answer.
        string text = string.Join("\n", [Line("res/a.bytes", s_A), Line("res/b.bytes", s_B), Line("c.bytes", s_C), .. extraLines, ""]);
        Serve("/res/files.txt", Answer.Text(text));
        Serve("/res/res/a.bytes", new Answer(200, s_A));
        Serve("/res/res/b.bytes", new Answer(200, s_B));
    }

    /// <summary>
    /// The routine runs up to its first wait within this call, so a check that needs no request has
    /// finished when it returns.
    /// </summary>
    private void RunCheck() => Launcher.StartRoutine(m_State.CheckUpdate());

    private void StepUntilFinishedOrPopup() =>
        StepUntil(() => m_Finished.Entered > 0 || Screen.objPopupPanel!.ActiveSelf, "the check to finish or ask");

    private string Outcome() => m_Finished.Entered > 0 ? "finished"
        : Screen.objPopupPanel!.ActiveSelf ? "popup " + Screen.txtVersionUpdateTips!.Value
        : "running";

    private int Requests(string path)
    {
        lock (Server.Requests) return Server.Requests.Count(r => r == path);
    }

    /// <summary>
    /// The bar was still showing the extraction's result, so the empty text proves that entering
    /// the step clears it.
    /// </summary>
    [Fact]
    public void Entering_the_step_shows_its_text_clears_the_bar_and_launches_the_game_before_it_returns()
    {
        WritePackage(GameFiles());
        StartLauncher();

        StepUntilLaunched();

        Assert.IsType<HotUpdateState>(Launcher.CurrentStep);
        Assert.Equal("Checking for updates...", Screen.txtStepDesc!.Value);
        Assert.Equal("", Screen.txtProgressBarDesc!.Value);
        Assert.Equal(0f, Screen.GetProgressBarValue());
        Assert.Single(GameProbe.Awakenings);
    }

    /// <summary>
    /// A higher major version asks about the store: with force it must be taken, without force it
    /// can be skipped and is not offered again once that same version was declined. A higher minor
    /// version leads to the file list, whatever the force flag says. A change in the third number,
    /// as from 1.2.0 to 1.2.9, is ignored. For 1.9.0 against 2.0.0 the lower major decides,
    /// although the minor is higher. Unreadable or short versions finish the check.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Comparisons => new()
    {
        // server version, force flag, client version, declined version, outcome
        { "2.0.0", "1", "1.9.9", "", "popup A new version is required. Tap OK to update it from the store or Cancel to quit." },
        { "2.0.0", "0", "1.9.9", "2.0.0", "finished" },
        { "2.0.0", "0", "1.9.9", "1.5.0", "popup A new version is available. Tap OK to update it from the store or Cancel to skip it." },
        { "1.3.0", "1", "1.2.5", "", "list" },
        { "1.2.9", "0", "1.2.0", "", "finished" },
        { "1.2.0", "0", "1.3.0", "", "finished" },
        { "1.9.0", "1", "2.0.0", "", "finished" },
        { "1.2.5", "1", "1.2.5", "", "finished" },
        { "1.x", "0", "1.2.5", "", "finished" },
        { "2", "0", "1.2.5", "", "finished" },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Versions_are_compared_by_major_then_minor(string server, string force, string client, string declined, string outcome)
    {
        Launched(client);
        if (declined.Length > 0)
            Preferences.SetString("update_package_version", declined);
        ServeInfo(server, force);
        // The server offers the local list itself, so the "list" row finishes without a download;
        // that the list was requested is what tells it from the other rows.
        Serve("/res/files.txt", Answer.Text(string.Join("\n", File.ReadAllLines(ResourceRoot + "files.txt"))));

        RunCheck();
        StepUntilFinishedOrPopup();

        if (outcome == "list")
        {
            Assert.Equal(1, Requests("/res/files.txt"));
            Assert.Equal("finished", Outcome());
        }
        else
        {
            Assert.Equal(outcome, Outcome());
            Assert.Equal(0, Requests("/res/files.txt"));
        }
        Assert.Contains("服务器版本号：" + server, Infos);
        Assert.Contains("客户端版本号：" + client, Infos);
    }

    [Fact]
    public void Changed_files_download_one_at_a_time_with_progress_and_the_lists_are_rewritten_after_the_last()
    {
        Launched("1.2.5");
        ServeInfo("1.3.0");
        ServeList();
        // The server stops after half of a, which is 0.50M, until the test releases it. This
        // guarantees that the bar can be seen in the middle of a file.
        Serve("/res/res/a.bytes", new Answer(200, s_A, StallAfter: s_A.Length / 2));
        var texts = new List<string>();

        RunCheck();
        StepUntil(() =>
        {
            // This state is not ticked by the launcher, so the bar moves only through this call.
            m_State.Update();
            string text = Screen.txtProgressBarDesc!.Value;
            if (texts.Count == 0 || texts[^1] != text)
                texts.Add(text);
            if (text == "0.50M/1.50M")
                Server.Release();
            return m_Finished.Entered > 0;
        }, "the downloads");

        // How the data arrives decides which other values show up in between, so only the four
        // certain ones are compared.
        Assert.Equal(["0.00M/1.50M", "0.50M/1.50M", "1.00M/1.50M", "1.50M/1.50M"], texts.Where(static t => t is "0.00M/1.50M" or "0.50M/1.50M" or "1.00M/1.50M" or "1.50M/1.50M"));
        // The texts have the same width, so ordinal order is numeric order here, and this shows
        // that the bar does not move backwards.
        Assert.Equal(texts.Order(StringComparer.Ordinal), texts);
        Assert.Equal(1.5f, Screen.sldProgressBar!.MaxValue);
        Assert.Equal("Downloading updates...", Screen.txtStepDesc!.Value);
        Assert.Equal(s_A, File.ReadAllBytes(ResourceRoot + "res/a.bytes"));
        Assert.Equal(s_B, File.ReadAllBytes(ResourceRoot + "res/b.bytes"));
        Assert.Equal(0, Requests("/res/c.bytes"));
        Assert.Equal(string.Join("\n", Line("res/a.bytes", s_A), Line("res/b.bytes", s_B), Line("c.bytes", s_C), ""), File.ReadAllText(ResourceRoot + "files.txt"));
        Assert.Equal("1.3.0", File.ReadAllText(ResourceRoot + "version.txt"));
        Assert.Contains("开始热更", Infos);
        Assert.Empty(Directory.EnumerateFiles(ResourceRoot, "*.download", SearchOption.AllDirectories));
    }

    /// <summary>
    /// When no file differs, the version file stays at 1.2.5 too, although the server announces
    /// 1.3.0.
    /// </summary>
    [Fact]
    public void A_server_list_like_the_local_one_downloads_nothing_and_rewrites_nothing()
    {
        Launched("1.2.5");
        ServeInfo("1.3.0");
        string local = File.ReadAllText(ResourceRoot + "files.txt");
        Serve("/res/files.txt", Answer.Text(local));

        RunCheck();
        StepUntilFinishedOrPopup();

        Assert.Equal("finished", Outcome());
        Assert.Equal(local, File.ReadAllText(ResourceRoot + "files.txt"));
        Assert.Equal("1.2.5", File.ReadAllText(ResourceRoot + "version.txt"));
    }

    /// <summary>
    /// The first has the listed length but other content. The second is the correct beginning of b,
    /// cut off after 1000 bytes.
    /// </summary>
    public static TheoryData<byte[]> CorruptDownloads => new()
    {
        Filled(524_288, 9),
        Filled(1000, 2),
    };

    [Theory]
    [MemberData(nameof(CorruptDownloads))]
    public void A_download_unlike_the_list_is_refused_and_OK_retries_from_that_file(byte[] corrupt)
    {
        Launched("1.2.5");
        ServeInfo("1.3.0");
        ServeList();
        Serve("/res/res/b.bytes", new Answer(200, corrupt));

        RunCheck();
        StepUntilFinishedOrPopup();

        Assert.Equal("popup Download failed. Tap OK to try again or Cancel to quit.", Outcome());
        Assert.Single(Errors, e => e.StartsWith("HotUpdateState Error : the download of res/b.bytes does not match the file list", StringComparison.Ordinal));
        // The refused data must not reach the old file, and the version stays old, so an
        // interrupted update is not taken for a complete one.
        Assert.Equal([2], File.ReadAllBytes(ResourceRoot + "res/b.bytes"));
        Assert.Equal("1.2.5", File.ReadAllText(ResourceRoot + "version.txt"));

        Serve("/res/res/b.bytes", new Answer(200, s_B));
        Screen.btnOk!.OnClick.Invoke();
        Assert.False(Screen.objPopupPanel!.ActiveSelf);
        StepUntilFinishedOrPopup();

        Assert.Equal("finished", Outcome());
        // The retry goes on with b: a arrived before the failure and is not requested again, while
        // b has been requested twice.
        Assert.Equal(1, Requests("/res/res/a.bytes"));
        Assert.Equal(2, Requests("/res/res/b.bytes"));
        Assert.Equal(s_B, File.ReadAllBytes(ResourceRoot + "res/b.bytes"));
        Assert.Equal("1.3.0", File.ReadAllText(ResourceRoot + "version.txt"));
    }

    /// <summary>
    /// The server's reason goes to the log, while the popup shows its general text. Cancel must
    /// quit without entering the next step.
    /// </summary>
    [Fact]
    public void A_failed_download_asks_and_Cancel_quits()
    {
        Launched("1.2.5");
        ServeInfo("1.3.0");
        ServeList();
        Serve("/res/res/a.bytes", NotFound);

        RunCheck();
        StepUntilFinishedOrPopup();
        Screen.btnCancel!.OnClick.Invoke();

        Assert.Contains("HTTP/1.1 404 Not Found", Infos);
        Assert.Equal(1, m_Quits);
        Assert.Equal(0, m_Finished.Entered);
    }

    [Fact]
    public void Server_lines_that_could_leave_the_resource_root_are_skipped_and_not_written_back()
    {
        Launched("1.2.5");
        ServeInfo("1.3.0");
        // Each line is refused for its own reason: a path that climbs out of the root, a missing
        // size, and a size that is not a number. The valid lines are still processed, so the check
        // finishes.
        ServeList("../escape.bytes|00|2", "res/x.bytes|00", "res/y.bytes|00|many");
        Serve("/res/../escape.bytes", new Answer(200, [1, 2]));

        RunCheck();
        StepUntilFinishedOrPopup();

        Assert.Equal("finished", Outcome());
        Assert.Equal(3, Errors.Count(e => e.StartsWith("HotUpdateState Error : server file-list line ", StringComparison.Ordinal)));
        Assert.False(File.Exists(Path.Combine(DataFolder, "escape.bytes")));
        Assert.DoesNotContain("escape", File.ReadAllText(ResourceRoot + "files.txt"));
    }

    /// <summary>
    /// Popup 1 is the forced update. Opening the store does not finish the check, so the old
    /// version cannot be played on, and Cancel leaves only quitting.
    /// </summary>
    [Fact]
    public void Popup_1_OK_opens_the_trimmed_store_address_and_Cancel_quits()
    {
        Launched("1.9.9");
        ServeInfo("2.0.0", force: "1");
        RunCheck();
        StepUntilFinishedOrPopup();

        Screen.btnOk!.OnClick.Invoke();
        Assert.Equal(["https://store.example.com/app"], m_Opened);
        Assert.Equal(0, m_Finished.Entered);

        // Opened again by hand, so that the other button can be tried without a second check.
        m_State.OpenPopPanel(1);
        Screen.btnCancel!.OnClick.Invoke();
        Assert.Equal(1, m_Quits);
    }

    /// <summary>
    /// Popup 2 is the optional update. The stored value is the one Comparisons sets as the declined
    /// version, which keeps a later check from asking about 2.0.0 again.
    /// </summary>
    [Fact]
    public void Popup_2_Cancel_remembers_the_declined_version_and_finishes()
    {
        Launched("1.9.9");
        ServeInfo("2.0.0");
        RunCheck();
        StepUntilFinishedOrPopup();

        Screen.btnCancel!.OnClick.Invoke();

        Assert.Equal("2.0.0", Preferences.GetString("update_package_version"));
        Assert.Equal(1, m_Finished.Entered);
        Assert.Empty(m_Opened);
    }

    /// <summary>
    /// The address comes from the info file, so its scheme is checked before it is handed to the
    /// system. The refusal is logged and nothing is opened.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=brambleway")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void A_store_address_that_is_not_http_is_not_opened(string store)
    {
        Launched("1.9.9");
        ServeInfo("2.0.0", store: store);
        RunCheck();
        StepUntilFinishedOrPopup();

        Screen.btnOk!.OnClick.Invoke();

        Assert.Empty(m_Opened);
        Assert.Single(Errors, e => e.StartsWith("HotUpdateState Error : the store address", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plain http is refused for a remote host, and a loopback host does not help a scheme other
    /// than http or https. No frame is stepped: the refusal finishes the check within RunCheck.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("http://cdn.example.com/info.txt")]
    [InlineData("ftp://127.0.0.1/info.txt")]
    public void An_update_address_that_is_not_https_or_loopback_is_not_asked(string url)
    {
        Launched("1.2.5");
        AppConst.UPDATE_URL = url;

        RunCheck();

        Assert.Equal("finished", Outcome());
        Assert.Single(Errors, e => e.StartsWith("拉取热更地址出错：", StringComparison.Ordinal));
    }

    /// <summary>
    /// The address is acceptable but the server has nothing there. A failed request must not hold
    /// the player up, so the check finishes without a popup.
    /// </summary>
    [Fact]
    public void A_failed_info_request_is_logged_and_finishes()
    {
        Launched("1.2.5");
        AppConst.UPDATE_URL = Server.Url("/update/none.txt");

        RunCheck();
        StepUntilFinishedOrPopup();

        Assert.Equal("finished", Outcome());
        Assert.Contains("拉取热更地址出错：HTTP/1.1 404 Not Found", Errors);
    }

    [Theory]
    // platform, server version, force, resource address
    [InlineData(PlatformId.Android, "1.3.0", true, "https://a.example.com/res")]
    [InlineData(PlatformId.IPhone, "1.4.0", false, "https://i.example.com/res")]
    [InlineData(PlatformId.Desktop, "1.0.0", false, "")]
    public void The_info_file_is_read_by_platform(PlatformId platform, string version, bool force, string resourceUrl)
    {
        Device.Info = Device.Info with { Id = platform };
        var state = new HotUpdateState();

        // The flag "01" has to count as force, so it is read as a number and not compared with the
        // text "1". The desktop row reads no line and keeps the initial version 1.0.0 and an empty
        // address.
        state.ResolveServerInfo("1.3.0,01\r\n1.4.0,0\r\nhttps://a.example.com/res\r\nhttps://i.example.com/res\r\n https://a.example.com/store\r\nhttps://i.example.com/store");

        Assert.Equal((version, force, resourceUrl), (state.ServerVersion, state.IsForceUpdate, state.ServerResUrl));
        Assert.Contains("热更新资源地址:" + resourceUrl, Infos);
    }

    [Fact]
    public void An_info_file_with_missing_lines_keeps_what_was_read_and_logs_why()
    {
        Device.Info = Device.Info with { Id = PlatformId.Android };
        var state = new HotUpdateState();

        // Only the version lines can be read; the Android address would be the third line. The
        // values set before the failure stay, and the address is logged even though it is empty.
        state.ResolveServerInfo("1.3.0,1\n");

        Assert.Equal(("1.3.0", true, ""), (state.ServerVersion, state.IsForceUpdate, state.ServerResUrl));
        Assert.Single(Errors, e => e.StartsWith("解析服务器热更信息文件出错 : ", StringComparison.Ordinal));
        Assert.Contains("热更新资源地址:", Infos);
    }

    /// <summary>
    /// Empty text returns before anything is read: the initial version stays, and not even the line
    /// with the resource address is logged.
    /// </summary>
    [Fact]
    public void An_empty_info_file_changes_nothing_and_logs_nothing()
    {
        var state = new HotUpdateState();
        state.ResolveServerInfo("");
        Assert.Equal("1.0.0", state.ServerVersion);
        Assert.Empty(Infos);
    }

    [Fact]
    public void Progress_is_shown_in_megabytes_with_two_decimals()
    {
        Launched("1.2.5");
        ServeInfo("1.3.0");
        // 2147483648 bytes are 2048M, one byte more than an int can hold, so the sizes must be
        // summed as long. With a and b the total is 2049.50M, and 1.50M has arrived when the big
        // file fails.
        ServeList("big.bytes|0123456789abcdef0123456789abcdef|2147483648");
        Serve("/res/big.bytes", NotFound);

        RunCheck();
        StepUntilFinishedOrPopup();

        Assert.Equal("1.50M/2,049.50M", Screen.txtProgressBarDesc!.Value);
    }

    [Fact]
    public void A_failed_download_shows_on_the_bar_only_what_was_received()
    {
        Launched("1.2.5");
        ServeInfo("1.3.0");
        ServeList();
        Serve("/res/res/b.bytes", NotFound);

        // Ticked in the frame's update phase, as the launcher ticks its current step.
        new SceneObject("StepTicker").AddComponent<StepTicker>().State = m_State;

        RunCheck();
        StepUntil(() => Screen.objPopupPanel!.ActiveSelf, "the popup");
        // The ticker updates the bar in these frames too, so a failed download counted as received
        // would show up now.
        Step(3);

        // a (1 MiB) arrived; b failed, so the bar must not look full.
        Assert.Equal("1.00M/1.50M", Screen.txtProgressBarDesc!.Value);
        Assert.Equal(1f, Screen.GetProgressBarValue());
    }

    /// <summary>
    /// The reader allows the file to be deleted while it is open, which lets a new file take its
    /// place. It goes on reading the old single byte, whereas writing into the existing file would
    /// have shown it new content.
    /// </summary>
    [Fact]
    public void A_download_replaces_the_file_whole_so_a_reader_of_the_old_file_keeps_it()
    {
        Launched("1.2.5");
        ServeInfo("1.3.0");
        ServeList();
        using var reader = new FileStream(ResourceRoot + "res/a.bytes", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        RunCheck();
        StepUntilFinishedOrPopup();

        Assert.Equal("finished", Outcome());
        Assert.Equal(s_A, File.ReadAllBytes(ResourceRoot + "res/a.bytes"));
        Assert.Equal([1], new BinaryReader(reader).ReadBytes(10));
        Assert.Empty(Directory.EnumerateFiles(ResourceRoot, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("http://cdn.example.com/res")]
    [InlineData("ftp://127.0.0.1/res")]
    [InlineData("not an address")]
    public void A_resource_address_that_is_not_https_or_loopback_is_not_asked(string resourceUrl)
    {
        Launched("1.2.5");
        // Written out here because ServeInfo puts the server's own address on the resource line.
        string info = string.Join("\n", "1.3.0,0", "9.9.9,1", resourceUrl, "https://ios.example.com/res", "https://store.example.com/app", "https://apps.example.com/ios");
        Serve("/update/info.txt", Answer.Text(info));
        AppConst.UPDATE_URL = Server.Url("/update/info.txt");

        RunCheck();
        StepUntilFinishedOrPopup();

        Assert.Equal("finished", Outcome());
        Assert.Single(Errors, e => e.StartsWith("HotUpdateState Error : resource address refused: ", StringComparison.Ordinal));
        // The info file was fetched, so the refusal concerns the resource address inside it and
        // not the update address.
        Assert.Equal(1, Server.Requests.Count(r => r == "/update/info.txt"));
    }

    /// <summary>
    /// RefuseAddress returns null for an address that may be asked. Plain http passes for a
    /// loopback host, given by name or as an IPv6 address.
    /// </summary>
    [Theory]
    [InlineData("https://a.example.com/res")]
    [InlineData("http://localhost:1/res")]
    [InlineData("http://[::1]:1/res")]
    public void Https_and_loopback_resource_addresses_are_asked(string resourceUrl)
    {
        Assert.Null(HotUpdateState.RefuseAddress(resourceUrl));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void On_the_desktop_the_store_page_goes_to_the_desktop_opener()
    {
        Launched("1.9.9");
        ServeInfo("2.0.0", force: "1");
        string bin = Directory.CreateDirectory(Path.Combine(DataFolder, "bin")).FullName;
        string opened = Path.Combine(DataFolder, "opened.txt");
        // A shell script takes the opener's place and writes its first argument to a file, without
        // a line end, so the content can be compared exactly.
        File.WriteAllText(Path.Combine(bin, DesktopOpener.OPENER), "#!/bin/sh\nprintf '%s' \"$1\" > '" + opened + "'\n");
        File.SetUnixFileMode(Path.Combine(bin, DesktopOpener.OPENER), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        DesktopOpener.s_SearchPath = bin;
        RunCheck();
        StepUntilFinishedOrPopup();
        // Switched only once the popup is open, because on the desktop the info file is not read
        // and the check would find no new version.
        Device.Info = Device.Info with { Id = PlatformId.Desktop };

        Screen.btnOk!.OnClick.Invoke();

        // The opener is a process of its own, and the shell creates the file before printf fills
        // it, so the wait is for content and not only for the file.
        StepUntil(() => File.Exists(opened) && File.ReadAllText(opened).Length > 0, "the opener");
        Assert.Equal("https://store.example.com/app", File.ReadAllText(opened));
        Assert.Empty(m_Opened);
    }

    [Fact]
    public void On_the_desktop_without_an_opener_the_store_address_is_shown_on_the_screen()
    {
        Launched("1.9.9");
        ServeInfo("2.0.0");
        // A search path with an empty folder makes sure that no opener installed on the machine is
        // found.
        DesktopOpener.s_SearchPath = Directory.CreateDirectory(Path.Combine(DataFolder, "empty-bin")).FullName;
        RunCheck();
        StepUntilFinishedOrPopup();
        Device.Info = Device.Info with { Id = PlatformId.Desktop };

        Screen.btnOk!.OnClick.Invoke();

        Assert.True(Screen.SceneObject.ActiveInHierarchy);
        // The address on the screen is the player's only way to the store here, so the screen must
        // also still be visible.
        Assert.Equal("https://store.example.com/app", Screen.txtStepDesc!.Value);
        Assert.Empty(m_Opened);
    }

    /// <summary>
    /// Calls the state's Update once a frame from the scene, for tests that do not call it
    /// themselves. State is set only after the component has been added, so a null State is
    /// skipped.
    /// </summary>
    private sealed class StepTicker : Behaviour
    {
        public IState? State;

        protected override void Update() => State?.Update();
    }
}
