using BenchmarkDotNet.Running;

namespace Darkroom.Bench;

public static class BenchMain
{
    /// <summary>Runs the benchmarks chosen on the command line, for example --filter '*Raycast*'.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
}
