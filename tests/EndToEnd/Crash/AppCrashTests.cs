using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Brambleway.Engine.Storage;
using Olvane;

namespace Brambleway.EndToEnd.Crash;

/// <summary>
/// The desktop app run as a child process and killed at seeded points while it extracts the package and
/// while it saves its preferences: the next start repairs itself (extracts again, reads its preferences,
/// loses none of them) and the game starts.
/// </summary>
public sealed class AppCrashTests : AppRun
{
    private const int Kills = 5;
    private const int BigFiles = 120;
    private const int SeededPreferences = 4000;

    private readonly ChildApp m_App;

    // The child's resource root, named here: the host's own platform facts point elsewhere until a start in this process.
    private string Root => Path.Combine(DataFolder, AppConst.APP_NAME.ToLowerInvariant()) + "/";
    private readonly Random m_Random = new(424242);

    public AppCrashTests()
    {
        // Enough to copy that a kill can land in the middle of the extraction.
        var filler = new byte[192 * 1024];
        for (int i = 0; i < BigFiles; i++)
        {
            new Random(i).NextBytes(filler);
            string path = $"big/part{i % 7}/file{i}.bytes";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(ContentFolder, path))!);
            File.WriteAllBytes(Path.Combine(ContentFolder, path), filler);
            AppendToList($"{path}|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(filler))}|{filler.Length}");
        }
        // Preferences the player already had, large enough that saving them takes a while.
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, Preferences.FileName), JsonSerializer.Serialize(Seeded()));
        m_App = new ChildApp(InstallFolder);
    }

    [Fact]
    public void Killed_at_random_points_of_the_extraction_the_next_start_extracts_again_and_the_game_starts()
    {
        int listed = ListedPaths().Count;
        for (int kill = 0; kill < Kills; kill++)
        {
            ForceExtraction();
            int after = m_Random.Next(1, listed);
            using (Process child = m_App.Start(DataFolder, Server.Url(""), frames: 1_000_000))
                KillWhen(child, () => CountExtracted() >= after, $"{after} files extracted");

            RepairingStart();
        }

        GameStartsInProcess();
    }

    [Fact]
    public void Killed_while_saving_its_preferences_the_app_keeps_every_preference_and_the_next_start_repairs_itself()
    {
        int hits = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            ForceExtraction();
            DateTime written = File.GetLastWriteTimeUtc(Path.Combine(DataFolder, Preferences.FileName));
            int delay = m_Random.Next(0, 1500);
            using (Process child = m_App.Start(DataFolder, Server.Url(""), frames: 1_000_000))
            {
                // The temporary files of a save (the backup's and the file's): "." + name + "." + random + ".tmp".
                bool saving = KillWhen(child, () => Directory.EnumerateFiles(DataFolder, "." + Preferences.FileName + ".*.tmp").Any()
                    || File.GetLastWriteTimeUtc(Path.Combine(DataFolder, Preferences.FileName)) != written, "the preferences save", delay);
                if (saving && File.GetLastWriteTimeUtc(Path.Combine(DataFolder, Preferences.FileName)) == written)
                    hits++;
            }
            AssertPreferencesKept();

            RepairingStart();
        }

        Assert.True(hits > 0, "no kill landed inside a preferences save");
        GameStartsInProcess();
    }

    private static Dictionary<string, string> Seeded() =>
        Enumerable.Range(0, SeededPreferences).ToDictionary(i => "seed" + i, i => new string((char)('a' + i % 26), 1000));

    /// <summary>Without its resource root the next start extracts the package again, and saves "extract_version" after.</summary>
    private void ForceExtraction()
    {
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }

    private int CountExtracted() => Directory.Exists(Root) ? Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).Count() : 0;

    /// <summary>Kills the child once <paramref name="due"/> holds (then after <paramref name="delayMicroseconds"/> more); false when it was never due within the time.</summary>
    private bool KillWhen(Process child, Func<bool> due, string what, int delayMicroseconds = 0)
    {
        var clock = Stopwatch.StartNew();
        bool reached = false;
        try
        {
            while (!child.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                if (due())
                {
                    reached = true;
                    break;
                }
                Thread.SpinWait(200);
            }
            // A spin, not a sleep: the point of the kill must be precise to a few microseconds.
            for (var delay = Stopwatch.StartNew(); delay.Elapsed.TotalMicroseconds < delayMicroseconds;)
                Thread.SpinWait(20);
            Assert.False(child.HasExited, $"the app ended by itself before it was killed ({what}); exit code {(child.HasExited ? child.ExitCode : 0)}:\n{string.Join("\n", m_App.Output.Take(30))}");
        }
        finally
        {
            // The app starts no processes of its own; killing a whole tree would first walk every process of the machine.
            if (!child.HasExited)
                child.Kill();
            child.WaitForExit();
        }
        return reached;
    }

    /// <summary>A full start as a child: it must end by itself with every listed file in place and the extraction noted.</summary>
    private void RepairingStart()
    {
        using Process child = m_App.Start(DataFolder, Server.Url(""), frames: 30_000);
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the repairing start did not end");
        Assert.Equal(0, child.ExitCode);
        foreach (string path in ListedPaths())
        {
            Assert.True(File.Exists(Root + path), path + " is missing after the repairing start");
            Assert.True(File.ReadAllBytes(Path.Combine(ContentFolder, path)).AsSpan().SequenceEqual(File.ReadAllBytes(Root + path)), path + " differs after the repairing start");
        }
        AssertPreferencesKept();
        Assert.Equal(AppVersion, Preferences.GetString("extract_version"));
    }

    /// <summary>Read as the app reads them: every seeded preference is there with its value.</summary>
    private void AssertPreferencesKept()
    {
        Start();
        Dictionary<string, string> seeded = Seeded();
        Assert.All(seeded, pair => Assert.Equal(pair.Value, Preferences.GetString(pair.Key, "<lost>")));
    }

    private void GameStartsInProcess()
    {
        Start();
        StepUntilGameRuns();
        StepUntil(FirstPanel.IsShown, "the first panel");
        Assert.DoesNotContain(Errors, e => e.StartsWith("preferences:", StringComparison.Ordinal));
    }
}
