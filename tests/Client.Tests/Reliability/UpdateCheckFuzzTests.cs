using System.Security.Cryptography;
using System.Text;
using Brambleway.Client.Tests.Entry;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Olvane;
using Answer = Brambleway.Engine.Tests.Web.LoopbackHttpServer.Answer;

namespace Brambleway.Client.Tests.Reliability;

/// <summary>
/// The update check over seeded update info files, local version texts and server file lists: blank
/// lines, CRLF, missing lines and fields, versions that are not numbers or overflow, huge sizes, bad MD5
/// texts, addresses of every kind and paths that try to leave the resource root. Each check ends in one
/// of its ways (finished, a popup, quit), stores no download that differs from its list line, rewrites
/// the local lists only when every file arrived, and writes nothing outside the resource root.
/// </summary>
public sealed class UpdateCheckFuzzTests : LauncherTest
{
    private const int Checks = 120;

    private static readonly byte[] s_A = Encoding.UTF8.GetBytes("fresh a");
    private static readonly byte[] s_B = Encoding.UTF8.GetBytes("fresh b");

    private static readonly string[] s_Versions =
    [
        "1.3.0", "1.2.5", "2.0.0", "1.2.9", "0.9.0", "", " ", "1", "1.", ".1", "1..3", "a.b", "1.x", "-1.3", "1.-3", "1.3.0 ", " 1.3.0",
        "99999999999.0", "1.99999999999", "1.3\r", "1.3.0\r\n", "１.３", "+1.3", "1e3.0", "0x10.1", "1.3.0.0.0.0.0.0",
    ];

    private int m_Quits;

    [Fact]
    public void Fuzzed_info_files_versions_and_server_lists_end_the_check_one_way_and_store_only_what_the_list_vouches_for()
    {
        var random = new Random(1618);
        Launch();
        var failures = new List<string>();
        var outcomes = new Dictionary<string, int>();
        int rewritten = 0;
        for (int check = 0; check < Checks; check++)
        {
            // Half the texts are sound, so that many checks get as far as the lists and the downloads.
            string clientVersion = random.Next(2) == 0 ? "1.2.5" : Pick(random, s_Versions);
            File.WriteAllText(ResourceRoot + "version.txt", clientVersion);
            string localList = File.ReadAllText(ResourceRoot + "files.txt");
            string info = InfoFile(random);
            Serve("/update/info.txt", Answer.Text(info));
            (string serverList, Dictionary<string, byte[]> vouched) = ServerList(random);
            Serve("/res/files.txt", Answer.Text(serverList));
            Dictionary<string, DateTime> outside = FilesOutsideRoot();
            Captured.Clear();
            var finished = new ProbeStep();
            Launcher.StepList.Add(finished);
            int quitsBefore = m_Quits;

            Launcher.StartRoutine(new HotUpdateState().CheckUpdate());
            string outcome = Run(finished, quitsBefore);
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            if (File.ReadAllText(ResourceRoot + "files.txt") != localList)
                rewritten++;

            string? problem = outcome == "running" ? "the check neither finished, asked nor quit"
                : Changed(outside, FilesOutsideRoot()) is { } written ? "written outside the resource root: " + written
                : Captured.Messages(LogType.Exception) is [var exception, ..] ? "an exception was logged: " + exception
                : Unvouched(vouched) is { } stored ? "stored a download its list line does not vouch for: " + stored
                : outcome != "finished" && File.ReadAllText(ResourceRoot + "files.txt") != localList ? "the local list was rewritten by a check that did not finish"
                : null;
            if (problem is not null)
                failures.Add($"check {check} ({outcome}): {problem}\n    client {clientVersion.Replace("\r", "\\r")}; info {info.Replace("\r", "\\r").Replace("\n", "\\n")}\n    list {serverList.Replace("\r", "\\r").Replace("\n", "\\n")}");
            Launcher.StepList.Remove(finished);
            Screen.objPopupPanel!.SetActive(false);
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {Checks} checks mishandled:\n{string.Join("\n", failures.Take(8))}");
        // The seeds reach every way a check can end, and some checks download and rewrite the lists.
        Assert.True(outcomes.GetValueOrDefault("finished") > 0 && outcomes.GetValueOrDefault("popup") > 0 && rewritten > 0,
            $"outcomes {string.Join(", ", outcomes.Select(o => o.Key + " " + o.Value))}, lists rewritten {rewritten}");
    }

    private void Launch()
    {
        Dictionary<string, byte[]> files = GameFiles();
        files["res/a.bytes"] = [1];
        files["res/b.bytes"] = [2];
        WritePackage(files, "1.2.5");
        StartLauncher();
        StepUntilLaunched();
        Device.Info = Device.Info with { Id = PlatformId.Android };
        Device.OpenUrlAction = _ => { };
        Device.QuitAction = () => m_Quits++;
        Serve("/res/res/a.bytes", new Answer(200, s_A));
        Serve("/res/res/b.bytes", new Answer(200, s_B));
        Serve("/res/res/c.bytes", new Answer(200, [9, 9]));
        Serve("/res/../escape.bytes", new Answer(200, [6]));
        AppConst.UPDATE_URL = Server.Url("/update/info.txt");
    }

    /// <summary>Steps until the check has finished, shown a popup or quit; "running" when it did none within the time.</summary>
    private string Run(ProbeStep finished, int quitsBefore)
    {
        string Outcome() => finished.Entered > 0 ? "finished" : Screen.objPopupPanel!.ActiveSelf ? "popup" : m_Quits > quitsBefore ? "quit" : "running";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Outcome() == "running" && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(1);
            Step();
        }
        return Outcome();
    }

    /// <summary>Six lines or fewer or more, each from a pool of sound and broken texts, joined by LF or CRLF with blank lines now and then.</summary>
    private string InfoFile(Random random)
    {
        string resources = Server.Url("/res");
        string[] versionLines = [.. s_Versions.Select(v => v + "," + Pick(random, ["0", "1", "", "01", "true", "1\r"])), .. s_Versions, ",", ",,", ""];
        string[] addresses = [resources, resources + "\r", resources + "/", "", " ", "http://cdn.example.com/res", "ftp://127.0.0.1/res", "file:///etc", "javascript:alert(1)", resources + "/../..", "not an address"];
        var lines = new List<string>
        {
            random.Next(2) == 0 ? Pick(random, ["1.3.0,0", "1.3.0,0\r", "2.0.0,1", "2.0.0,0"]) : Pick(random, versionLines),
            Pick(random, versionLines),
            random.Next(2) == 0 ? resources : Pick(random, addresses),
            Pick(random, addresses),
            Pick(random, ["https://store.example.com/app", "", "market://details?id=x", "  https://store.example.com/app  "]), "https://apps.example.com/ios",
        };
        if (random.Next(4) == 0)
        {
            int at = random.Next(lines.Count);
            lines.RemoveRange(at, Math.Min(1 + random.Next(2), lines.Count - at));
        }
        if (random.Next(4) == 0)
            lines.Insert(random.Next(lines.Count + 1), "");
        if (random.Next(6) == 0)
            lines.Add("extra line");
        return string.Join(random.Next(2) == 0 ? "\n" : "\r\n", lines);
    }

    /// <summary>A server list of sound, broken and hostile lines; and the files its sound lines vouch for, by path.</summary>
    private static (string Text, Dictionary<string, byte[]> Vouched) ServerList(Random random)
    {
        var vouched = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var lines = new List<string>();
        foreach ((string path, byte[] bytes) in new[] { ("res/a.bytes", s_A), ("res/b.bytes", s_B) })
        {
            switch (random.Next(5))
            {
                case 0:
                    lines.Add($"{path}|{Md5(bytes)}|{bytes.Length}");
                    vouched[path] = bytes;
                    break;
                case 1: lines.Add($"{path}|{Md5(bytes).ToUpperInvariant()}|{bytes.Length}\r"); vouched[path] = bytes; break;
                case 2: lines.Add($"{path}|{Pick(random, ["", "zz", "0123456789abcdef0123456789abcdef", "not an md5"])}|{bytes.Length}"); break;
                case 3: lines.Add($"{path}|{Md5(bytes)}|{Pick(random, ["", "-1", "1e3", "18446744073709551616", "99999999999999", " 7", "7.0"])}"); break;
                default: break;
            }
        }
        for (int i = random.Next(0, 5); i > 0; i--)
        {
            lines.Add(Pick(random,
            [
                "", "\r", "|", "||", "res/c.bytes", "res/c.bytes|00", "../escape.bytes|00|1", "/abs.bytes|00|1", "res\\..\\..\\x|00|1",
                "c:/x|00|1", "res/../../escape.bytes|00|1", $"res/a.bytes|{Md5(s_A)}|{s_A.Length}", "res/c.bytes|" + Md5([9, 9]) + "|99999999999999",
            ]));
        }
        return (string.Join(random.Next(2) == 0 ? "\n" : "\r\n", lines.OrderBy(_ => random.Next())) + (random.Next(2) == 0 ? "\n" : ""), vouched);
    }

    /// <summary>A file under the resource root that a download changed although no list line vouches for its bytes.</summary>
    private string? Unvouched(Dictionary<string, byte[]> vouched)
    {
        foreach (string path in new[] { "res/a.bytes", "res/b.bytes", "res/c.bytes" })
        {
            if (!File.Exists(ResourceRoot + path))
                continue;
            byte[] bytes = File.ReadAllBytes(ResourceRoot + path);
            bool original = bytes is [1] or [2];
            bool previouslyVouched = bytes.AsSpan().SequenceEqual(s_A) || bytes.AsSpan().SequenceEqual(s_B);
            if (!original && !previouslyVouched)
                return path;
            if (!original && vouched.TryGetValue(path, out byte[]? expected) && !bytes.AsSpan().SequenceEqual(expected))
                return path;
        }
        return null;
    }

    private Dictionary<string, DateTime> FilesOutsideRoot()
    {
        string root = Path.GetFullPath(ResourceRoot);
        return Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFullPath(f).StartsWith(root, StringComparison.Ordinal))
            .Where(f => !Path.GetFileName(f).StartsWith("preferences.json", StringComparison.Ordinal) && !f.Contains("/sdk/", StringComparison.Ordinal))
            .ToDictionary(f => f, File.GetLastWriteTimeUtc);
    }

    private static string? Changed(Dictionary<string, DateTime> before, Dictionary<string, DateTime> after) =>
        after.FirstOrDefault(f => !before.TryGetValue(f.Key, out DateTime time) || time != f.Value).Key;

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    private static T Pick<T>(Random random, T[] items) => items[random.Next(items.Length)];
}
