using BenchmarkDotNet.Running;

namespace Brambleway.Benchmarks;

/// <summary>
/// <c>--page FILE</c> runs everything and writes the results page; <c>--suite NAME</c> runs the suites whose
/// name holds NAME as the page does and prints their rows; <c>--measure NAME</c> runs one of the
/// measurements outside BenchmarkDotNet; <c>--measure-process NAME FILE</c> is this executable as one of the
/// processes the page runs a measurement in; <c>--child MODE ...</c> is this executable as the child process of a
/// measurement; anything else goes to BenchmarkDotNet's own switcher.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["--page", string resultsPath]:
                return PageRun.Run(resultsPath);
            case ["--suite", string name]:
                return PageRun.RunSuite(name);
            case ["--measure", string name]:
                return PageRun.RunMeasurement(name);
            case ["--measure-process", string name, string rowsPath]:
                return PageRun.RunMeasurementProcess(name, rowsPath);
            case ["--child", .. string[] child]:
                return Launcher.ChildModes.Run(child);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
