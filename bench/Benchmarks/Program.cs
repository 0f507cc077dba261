using BenchmarkDotNet.Running;

namespace Brambleway.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // A frame-time measurement in a real window, outside BenchmarkDotNet.
        if (args is ["--instanced-draw"])
        {
            BRGKit.InstancedDrawFrameBenchmark.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
