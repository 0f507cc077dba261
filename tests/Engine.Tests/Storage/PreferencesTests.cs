/*
 * Checks that preferences reach the disk and come back, using a folder of its own for each test.
 * The constructor points the device's persistent data path at that folder, which must happen
 * before the first call to Preferences. ResetForTests plays the part of a restart: it drops the
 * loaded values, so the next read goes to the files. Several tests damage, delete or link the file
 * between a reset and a read.
 */
using Brambleway.Engine.Platform;
using Brambleway.Engine.Storage;

namespace Brambleway.Engine.Tests.Storage;

public class PreferencesTests : HostTest
{
    /// <summary>
    /// Just a name at first: the folder is not created here, so a first save has to create it.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "bw-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Device.Info = Device.Info with { PersistentDataPath = m_Folder };

    public override void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is what a test that failed before its
        // first save would leave.
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Values_survive_a_restart_and_no_temporary_file_is_left()
    {
        Preferences.SetString("Brambleway_LanguageKey", "zh");
        Preferences.SetString("extract_version", "1.0.0");
        Preferences.DeleteKey("extract_version");
        Preferences.ResetForTests();

        Assert.Equal("zh", Preferences.GetString("Brambleway_LanguageKey"));
        Assert.False(Preferences.HasKey("extract_version"));
        Assert.Equal("fallback", Preferences.GetString("missing", "fallback"));
        // An exact list of two names, so a leftover temporary file would fail the test as surely
        // as a missing backup.
        Assert.Equal([Preferences.FileName, Preferences.BackupFileName], Directory.GetFiles(m_Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Texts_with_any_characters_round_trip()
    {
        // Quotes, a newline and a backslash need escaping in JSON, and the other characters lie
        // outside ASCII.
        const string value = "引号\" 换行\n \\ \u00e9";
        Preferences.SetString("k", value);
        Preferences.ResetForTests();
        Assert.Equal(value, Preferences.GetString("k"));
    }

    [Fact]
    public void An_unreadable_file_is_reported_not_thrown()
    {
        Directory.CreateDirectory(m_Folder);
        // No backup exists here, so the read has nothing to recover from and must settle for the
        // default value and an error entry.
        File.WriteAllText(Preferences.FilePath, "{ not json");
        Assert.Equal("", Preferences.GetString("k"));
        Assert.Contains(Captured.Entries, e => e.Type == Brambleway.Engine.Logging.LogType.Error && e.Message.StartsWith("preferences: cannot read"));
    }

    [Theory]
    [InlineData("{ cut sho")]
    [InlineData(null)]
    public void Values_recovered_from_the_backup_are_written_back_so_the_next_start_reads_them_quietly(string? damaged)
    {
        Preferences.SetString("k", "first");
        // Each SetString saves, and the save before it becomes the backup: the file now holds
        // "second" and the backup "first".
        Preferences.SetString("k", "second");
        Preferences.ResetForTests();
        if (damaged is null)
            File.Delete(Preferences.FilePath);
        else
            File.WriteAllText(Preferences.FilePath, damaged);

        Assert.Equal("first", Preferences.GetString("k"));
        // The recovery is announced by one entry above plain log level, whether the file was cut
        // short or gone.
        Assert.Single(Captured.Entries, e => e.Type != Brambleway.Engine.Logging.LogType.Log && e.Message.StartsWith("preferences: ", StringComparison.Ordinal));

        Preferences.ResetForTests();
        int lines = Captured.Entries.Count;
        Assert.Equal("first", Preferences.GetString("k"));
        // An unchanged entry count means that the second start found a good main file, so the
        // recovered value had been written back.
        Assert.Equal(lines, Captured.Entries.Count);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Saving_keeps_a_symbolic_link_and_the_permissions_of_the_file()
    {
        // The real file lies beside m_Folder and not in it, so Dispose does not reach it and the
        // finally block removes it.
        string real = Path.Combine(Directory.CreateDirectory(m_Folder + "-real").FullName, Preferences.FileName);
        try
        {
            File.WriteAllText(real, "{}");
            // The mode has no write bit, so the save must neither depend on one nor add one.
            File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.GroupRead);
            Directory.CreateDirectory(m_Folder);
            File.CreateSymbolicLink(Preferences.FilePath, real);

            Preferences.SetString("k", "v");

            Assert.NotNull(new FileInfo(Preferences.FilePath).LinkTarget);
            Assert.Equal("{\"k\":\"v\"}", File.ReadAllText(real));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead, File.GetUnixFileMode(real));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(real)!, recursive: true);
        }
    }
}
