/*
 * Each test damages its own install: the constructor copies the built app into a fresh temporary
 * folder, the test deletes one part before the run, and RunToEnd hands back the exit code and
 * standard error to check. xUnit creates an instance per test, so a deletion reaches neither the
 * other tests nor the build output. Dispose removes the folder.
 */
namespace Brambleway.EndToEnd.Crash;

/// <summary>
/// The built app, installed with a part missing, started as a child process: it ends with one line on
/// standard error that says what is wrong, instead of only the runtime's dump.
/// </summary>
public sealed class BrokenInstallTests : IDisposable
{
    /// <summary>
    /// Past this limit RunToEnd kills the child's process tree and fails the test.
    /// </summary>
    private static readonly TimeSpan s_Timeout = TimeSpan.FromMinutes(2);

    private readonly string m_Folder = Directory.CreateTempSubdirectory("brambleway-broken-").FullName;
    private readonly ChildApp m_App;

    public BrokenInstallTests() => m_App = new ChildApp(m_Folder);

    [Fact]
    public void Without_raylib_for_the_platform_a_window_run_says_so_in_one_line_and_exits_with_1()
    {
        // As on a platform that Raylib-cs has no native build for.
        foreach (string native in Directory.EnumerateFiles(Path.Combine(m_Folder, "runtimes"), "*raylib*", SearchOption.AllDirectories))
            File.Delete(native);

        (int code, string error) = m_App.RunToEnd(["--hidden", "--frames", "1"], s_Timeout);

        Assert.Equal(1, code);
        // Blank entries are dropped, so the trailing newline doesn't count; a stack trace after
        // the message would make Single fail.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("Brambleway: the native library raylib (", line);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, line);
        Assert.DoesNotContain("DllNotFoundException", error);
    }

    [Fact]
    public void Without_raylib_a_headless_run_still_plays()
    {
        foreach (string native in Directory.EnumerateFiles(Path.Combine(m_Folder, "runtimes"), "*raylib*", SearchOption.AllDirectories))
            File.Delete(native);

        (int code, string error) = m_App.RunToEnd(["--headless", "--frames", "5", "--data-dir", Path.Combine(m_Folder, "data")], s_Timeout);

        // Not Assert.Equal: this way a failure shows the child's standard error.
        Assert.True(code == 0, error);
    }

    [Fact]
    public void An_exception_nothing_catches_ends_the_process_with_one_line_naming_its_type_message_and_place()
    {
        File.Delete(Path.Combine(m_Folder, "Brambleway.DesktopSdk.dll"));

        (int code, string error) = m_App.RunToEnd(["--headless", "--frames", "1", "--data-dir", Path.Combine(m_Folder, "data")], s_Timeout);

        // The exit code of an unhandled exception differs between platforms, so only non-zero is
        // required.
        Assert.NotEqual(0, code);
        // The runtime's own dump may follow, so only the first line is checked.
        string first = error.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.StartsWith("Brambleway: unhandled System.IO.FileNotFoundException on the main thread: Could not load file or assembly 'Brambleway.DesktopSdk", first);
        Assert.Contains(", at Brambleway.", first);
    }

    public void Dispose()
    {
        // A folder that can't be deleted (IOException) must not fail the test.
        try
        {
            Directory.Delete(m_Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
