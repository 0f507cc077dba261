/*
 * Copies the repository's sources into two temporary folders, builds the app in each with a child
 * dotnet process and compares the resulting files.txt as text. Checkout must finish before
 * BuildPackageList runs on its folder, and all build output stays below m_Folder, which Dispose
 * deletes.
 */
using System.Diagnostics;

namespace Brambleway.EndToEnd.Package;

/// <summary>
/// The package content built from two checkouts of the same sources in different folders: every client
/// must see the same file list, or each would download the game again for nothing.
/// </summary>
public sealed class PackageBuildTests : IDisposable
{
    /// <summary>
    /// Files and folders may be mixed, as Checkout tells them apart. Anything new that the app's
    /// build reads from the repository root has to be added here, or the copies will not build like
    /// the repository.
    /// </summary>
    private static readonly string[] s_Sources = ["src", "game", "tools", "content", "Directory.Build.props", "Directory.Packages.props"];

    private readonly string m_Folder = Directory.CreateTempSubdirectory("brambleway-package-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void Two_checkouts_in_different_folders_build_the_same_file_list()
    {
        string repository = Repository.Root();
        string first = Checkout(repository, Path.Combine(m_Folder, "one"));
        // The second path differs in depth as well as in name, so a folder path that leaks into a
        // built file changes its hash in the list.
        string second = Checkout(repository, Path.Combine(m_Folder, "elsewhere", "two", "brambleway"));

        string firstList = BuildPackageList(first);
        string secondList = BuildPackageList(second);

        // Two equal lists would prove little without the game's assembly, which is compiled
        // separately in each checkout.
        Assert.Contains("dll/HotUpdate.dll.bytes|", firstList);
        Assert.Equal(firstList, secondList);
    }

    /// <summary>The sources the app is built from, without build output or version control.</summary>
    private static string Checkout(string repository, string target)
    {
        foreach (string source in s_Sources)
        {
            string from = Path.Combine(repository, source);
            if (File.Exists(from))
            {
                Directory.CreateDirectory(target);
                File.Copy(from, Path.Combine(target, source));
                continue;
            }
            foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                // Taken from the repository and not from the source folder, so the leading "src"
                // is kept. It also means that a "bin" above the repository does not count below.
                string relative = Path.GetRelativePath(repository, file);
                string[] parts = relative.Split(Path.DirectorySeparatorChar);
                // Whole path segments are compared at any depth: src/App/obj/x is left out,
                // src/binary/x is copied.
                if (parts.Contains("bin") || parts.Contains("obj"))
                    continue;
                string to = Path.Combine(target, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        return target;
    }

    private static string BuildPackageList(string checkout)
    {
        // No build servers: nothing of this test may outlive it.
        var start = new ProcessStartInfo(Repository.DotnetHost(), ["build", Path.Combine(checkout, "src", "App", "App.csproj"), "-nologo", "-v", "q", "-nodeReuse:false", "-p:UseSharedCompilation=false"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = checkout,
        };
        // The child inherits the environment of the test run, where these variables could point
        // its MSBuild at other paths or make it wait for a debugger.
        foreach (string name in new[] { "MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBUILD_EXE_PATH", "VSTEST_HOST_DEBUG" })
            start.Environment.Remove(name);
        using Process build = Process.Start(start)!;
        // Both streams are drained while the build runs; a full pipe would block the child and
        // turn into a timeout.
        Task<string> output = build.StandardOutput.ReadToEndAsync();
        Task<string> error = build.StandardError.ReadToEndAsync();
        Assert.True(build.WaitForExit(TimeSpan.FromMinutes(5)), "the build did not end");
        Assert.True(build.ExitCode == 0, $"the build failed:\n{output.Result}\n{error.Result}");
        return File.ReadAllText(Path.Combine(checkout, "src", "App", "bin", "Debug", "net10.0", "PackageContent", "files.txt"));
    }
}
