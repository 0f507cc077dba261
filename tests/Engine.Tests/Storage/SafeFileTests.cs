/*
 * Checks that SafeFile replaces a file as a whole: the new text goes to a temporary file that is
 * then renamed over the target. Each test works in a fresh temporary folder and compares its
 * complete listing, so a stray temporary file shows up as an extra name. Failures must reach the
 * caller and leave the target as it was. The last tests check that permissions and symbolic links
 * survive the replacement.
 */
using Brambleway.Engine.Storage;

namespace Brambleway.Engine.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("bw-safefile-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private string PathOf(string name) => Path.Combine(m_Folder, name);

    /// <summary>
    /// Lists folders as well as files, in ordinal order, so the expected arrays do not depend on
    /// the culture or on the file system's own order.
    /// </summary>
    private string[] Names(string folder) => Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_file_is_made_or_replaced_whole_and_no_temporary_file_is_left()
    {
        string path = PathOf("list.txt");

        SafeFile.WriteAllText(path, "first");
        // The first write had no target to replace and this one does, so both ways through are
        // covered.
        SafeFile.WriteAllBytes(path, "second, longer"u8);

        Assert.Equal("second, longer", File.ReadAllText(path));
        Assert.Equal(["list.txt"], Names(m_Folder));
    }

    [Fact]
    public void A_reader_of_the_old_file_keeps_the_old_content()
    {
        // Proof that the file is replaced by a rename, not written over: a reader of the old file keeps it whole.
        string path = PathOf("bundle.bin");
        File.WriteAllText(path, "old");
        // FileShare.Delete lets the name be taken over while this handle is open; without it
        // Windows would refuse the rename.
        using (var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            SafeFile.WriteAllText(path, "new content");

            // The reader has read nothing before the write, so the old text can only come from the
            // old file, still alive behind the open handle.
            Assert.Equal("old", new StreamReader(reader).ReadToEnd());
        }
        Assert.Equal("new content", File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_rename_removes_the_temporary_file_and_leaves_the_target_alone()
    {
        string path = PathOf("taken");
        // A directory with a file in it stands where the target should be. The temporary file can
        // be written next to it, but the rename onto it fails, which is the late failure this test
        // needs.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAllText(path, "text"));

        Assert.Equal(["taken"], Names(m_Folder));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
    }

    [Fact]
    public void A_missing_folder_is_an_error_for_the_caller()
    {
        // SafeFile does not create folders. ThrowsAny also accepts subclasses, such as
        // DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAllText(PathOf("none/file.txt"), "text"));
        Assert.Empty(Names(m_Folder));
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherRead)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_file_keeps_its_permissions(UnixFileMode mode)
    {
        string path = PathOf("prefs.json");
        File.WriteAllText(path, "{}");
        // A newly created file gets default permissions, so a replacement keeps these only if the
        // mode is carried over. The cases include one without a write bit and one with an execute
        // bit.
        File.SetUnixFileMode(path, mode);

        SafeFile.WriteAllText(path, "{\"k\":\"v\"}");

        Assert.Equal(mode, File.GetUnixFileMode(path));
        Assert.Equal("{\"k\":\"v\"}", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Through_a_symbolic_link_the_file_it_points_to_is_replaced_and_the_link_stays(bool relativeLink)
    {
        string real = Path.Combine(Directory.CreateDirectory(PathOf("real")).FullName, "prefs.json");
        File.WriteAllText(real, "old");
        string link = PathOf("prefs.json");
        // A relative target counts from the folder of the link and not from the working directory,
        // so the two cases resolve differently.
        File.CreateSymbolicLink(link, relativeLink ? "real/prefs.json" : real);

        SafeFile.WriteAllText(link, "new");

        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(real));
        // Both folders are listed because a temporary file could be left beside the link or beside
        // the real file.
        Assert.Equal(["prefs.json"], Names(PathOf("real")));
        Assert.Equal(["prefs.json", "real"], Names(m_Folder));
    }
}
