using BenchmarkDotNet.Running;

namespace Velkars.Benchmarks;

/// <summary>Runs the benchmarks picked on the command line (all of them with --filter *).</summary>
public static class Program
{
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
