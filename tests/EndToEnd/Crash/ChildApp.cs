using System.Diagnostics;

namespace Brambleway.EndToEnd.Crash;

/// <summary>
/// The built desktop app (src/App) copied into an install folder and started there as a child process,
/// headless, on a given data folder, so that a test can kill it at any moment.
/// </summary>
internal sealed class ChildApp
{
    private readonly string m_Entry;

    /// <summary>
    /// Copies the app's build output, its package content left out, into <paramref name="installFolder"/>,
    /// with the assemblies it shares with these tests taken from the tests' own build.
    /// </summary>
    public ChildApp(string installFolder)
    {
        string built = BuildOutput();
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(built, file);
            if (relative.StartsWith("PackageContent", StringComparison.Ordinal))
                continue;
            string target = Path.Combine(installFolder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        // The layers these tests were built with are the code under test; the app's own build may be older.
        foreach (string layer in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            string target = Path.Combine(installFolder, Path.GetFileName(layer));
            if (File.Exists(target))
                File.Copy(layer, target, overwrite: true);
        }
        m_Entry = Path.Combine(installFolder, "Brambleway.dll");
    }

    /// <summary>What the latest child wrote to its standard output and error.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Output { get; private set; } = new();

    /// <summary>Starts a headless run of at most <paramref name="frames"/> frames; output is collected, not shown.</summary>
    public Process Start(string dataFolder, string endpoint, int frames) =>
        Start("--headless", "--data-dir", dataFolder, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--endpoint", endpoint);

    /// <summary>Starts the app with these options; output is collected, not shown.</summary>
    public Process Start(params string[] options)
    {
        var start = new ProcessStartInfo(Repository.DotnetHost(), [m_Entry, .. options])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = new Process { StartInfo = start };
        Output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        System.Collections.Concurrent.ConcurrentQueue<string> output = Output;
        process.OutputDataReceived += (_, line) => { if (line.Data is { } text) output.Enqueue(text); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) output.Enqueue(text); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Runs the app with <paramref name="args"/> to its end (killed after <paramref name="timeout"/>),
    /// with DOTNET_DbgEnableMiniDump off so that a crash writes no dump; its exit code and standard error.
    /// </summary>
    public (int ExitCode, string Error) RunToEnd(IReadOnlyList<string> args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(Repository.DotnetHost(), [m_Entry, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var process = Process.Start(start)!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not end within {timeout}");
        }
        Task.WaitAll(error, output);
        return (process.ExitCode, error.Result);
    }

    /// <summary>src/App's output for the configuration these tests were built in, next to the repository's solution.</summary>
    private static string BuildOutput()
    {
        string here = AppContext.BaseDirectory;
        string configuration = new DirectoryInfo(here).Parent!.Name;
        string output = Path.Combine(Repository.Root(), "src", "App", "bin", configuration, new DirectoryInfo(here).Name);
        Assert.True(File.Exists(Path.Combine(output, "Brambleway.dll")), $"build src/App ({configuration}) first: {output} holds no app");
        return output;
    }
}
