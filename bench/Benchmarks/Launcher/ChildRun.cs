using System.Diagnostics;
using System.Globalization;

namespace Brambleway.Benchmarks.Launcher;

/// <summary>
/// This executable started again in one of its child modes (<see cref="ChildModes"/>). The child writes its
/// result as one line starting with <see cref="ResultPrefix"/>; everything else it writes (its log) is kept
/// only to explain a failure.
/// </summary>
internal static class ChildRun
{
    public const string ResultPrefix = "bench-result ";

    private static readonly TimeSpan s_TimeOut = TimeSpan.FromMinutes(3);

    /// <summary>Starts the child and waits for its result line and its exit.</summary>
    /// <returns>the result line's fields, and the wall time from the start of the process to the line's arrival</returns>
    public static (string[] Fields, TimeSpan UntilResult) Run(params string[] arguments)
    {
        (string host, string? assembly) = Executable();
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (assembly is not null)
            start.ArgumentList.Add(assembly);
        start.ArgumentList.Add("--child");
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);

        var output = new List<string>();
        var result = new TaskCompletionSource<(string Line, TimeSpan At)>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var process = new Process { StartInfo = start };
        var clock = new Stopwatch();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
                return;
            if (text.StartsWith(ResultPrefix, StringComparison.Ordinal))
                result.TrySetResult((text, clock.Elapsed));
            lock (output) output.Add(text);
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
                lock (output) output.Add(text);
        };
        clock.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(s_TimeOut))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the child " + string.Join(' ', arguments) + " did not finish in " + s_TimeOut + Tail(output));
        }
        process.WaitForExit();
        if (!result.Task.IsCompleted || process.ExitCode != 0)
            throw new InvalidOperationException("the child " + string.Join(' ', arguments) + " exited with " + process.ExitCode + " without a result" + Tail(output));
        (string resultLine, TimeSpan at) = result.Task.Result;
        return (resultLine[ResultPrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries), at);
    }

    /// <summary>Writes the result line of a child.</summary>
    public static void Report(params object[] fields)
    {
        Console.Out.WriteLine(ResultPrefix + string.Join(' ', fields.Select(static f => Convert.ToString(f, CultureInfo.InvariantCulture))));
        Console.Out.Flush();
    }

    public static double Number(string field) => double.Parse(field, CultureInfo.InvariantCulture);

    private static string Tail(List<string> output)
    {
        lock (output) return ":\n" + string.Join('\n', output.TakeLast(20));
    }

    /// <summary>The apphost beside the assembly when there is one, otherwise the dotnet host with the assembly.</summary>
    private static (string Host, string? Assembly) Executable()
    {
        string self = Environment.ProcessPath ?? "dotnet";
        string assembly = typeof(ChildRun).Assembly.Location;
        return Path.GetFileNameWithoutExtension(self) == "dotnet" ? (self, assembly) : (self, null);
    }
}
