using System.Text;
using Brambleway.Client.Tests.Entry;
using Brambleway.Engine.Logging;

namespace Brambleway.Client.Tests.Reliability;

/// <summary>
/// Seeded package "files.txt" lists full of blank lines, CRLF line ends, a byte order mark, missing fields, huge
/// sizes, bad MD5 texts and paths that try to leave the resource root, extracted by a real start of the
/// launcher: the start always reaches the game, every sound entry is copied byte for byte, every refused
/// entry has its error line, and nothing is written outside the resource root.
/// </summary>
public sealed class PackageListFuzzTests : LauncherTest
{
    private const int Lists = 80;

    private static readonly string[] s_Unsafe =
    [
        "", "../outside.txt", "../../outside.txt", "res/../../outside.txt", "/tmp/outside.txt", "\\outside.txt", "res\\..\\..\\outside.txt",
        "c:/outside.txt", "C:\\outside.txt", "res/\0nul.bytes", "..", "res/..", "res/", "./../outside.txt", "res/..\\outside.txt",
    ];

    private static readonly string[] s_Tails = ["", "|", "||", "|zz|1", "|0123456789abcdef0123456789abcdef|18446744073709551616", "|x|-1", "|é|1e9", "| |", "|md5|12|extra|fields"];

    [Fact]
    public void Fuzzed_package_lists_extract_what_is_sound_report_what_is_not_and_write_nowhere_else()
    {
        var random = new Random(2718);
        Dictionary<string, byte[]> files = GameFiles(count: 6);
        WritePackage(files);
        File.WriteAllText(Path.Combine(InstallFolder, "outside.txt"), "outside");
        var failures = new List<string>();

        for (int list = 0; list < Lists; list++)
        {
            (string text, int refusals) = FuzzedList(files, random);
            File.WriteAllBytes(Path.Combine(ContentFolder, "files.txt"), Encoding.UTF8.GetBytes(text));
            if (Directory.Exists(ResourceRoot))
                Directory.Delete(ResourceRoot, recursive: true);
            Dictionary<string, DateTime> outside = FilesOutsideRoot();
            if (list > 0)
                Restart();
            Captured.Clear();

            StartLauncher();
            StepUntilLaunched();

            string? problem = files.FirstOrDefault(f => !File.Exists(ResourceRoot + f.Key) || !File.ReadAllBytes(ResourceRoot + f.Key).AsSpan().SequenceEqual(f.Value)).Key is { } missing
                ? "the sound entry " + missing + " was not extracted"
                : Changed(outside, FilesOutsideRoot()) is { } written ? "written outside the resource root: " + written
                : Captured.Messages(LogType.Exception) is [var exception, ..] ? "an exception was logged: " + exception
                : Errors.Count(e => e.Contains(" skipped: ", StringComparison.Ordinal)) != refusals ? $"{refusals} entries to refuse, but these lines: {string.Join(" | ", Errors)}"
                : null;
            if (problem is not null)
                failures.Add($"list {list}: {problem}\n    {text.Replace("\r", "\\r").Replace("\n", "\\n")}");
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {Lists} lists mishandled:\n{string.Join("\n", failures.Take(8))}");
    }

    /// <summary>The package's own lines among fuzzed ones, with mixed line ends; and how many entries must be refused.</summary>
    private static (string Text, int Refusals) FuzzedList(Dictionary<string, byte[]> files, Random random)
    {
        var lines = new List<(string Line, bool Refused)>();
        foreach ((string path, byte[] bytes) in files)
            lines.Add((Line(path, bytes), false));
        for (int i = random.Next(3, 12); i > 0; i--)
        {
            string tail = s_Tails[random.Next(s_Tails.Length)];
            lines.Add(random.Next(3) switch
            {
                0 => (s_Unsafe[random.Next(s_Unsafe.Length)] + tail, true),
                // A file the package lacks: skipped as a failed copy, not refused.
                1 => ("res/missing" + random.Next(100) + ".bytes" + tail, false),
                _ => (files.Keys.ElementAt(random.Next(files.Count)) + tail, false),
            });
        }
        lines = lines.OrderBy(_ => random.Next()).ToList();
        var text = new StringBuilder(random.Next(4) == 0 ? "\uFEFF" : "");
        foreach ((string line, _) in lines)
            text.Append(line).Append(random.Next(2) == 0 ? "\n" : "\r\n");
        return (text.ToString(), lines.Count(l => l.Refused));
    }

    /// <summary>Every file of the data and install folders outside the resource root, with its last write.</summary>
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
}
