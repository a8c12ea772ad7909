/*
 * Passes the command line to BenchmarkDotNet, which selects from this assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

namespace Ombrelix.Benchmarks;

public static class BenchmarkProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchmarkProgram).Assembly).Run(args);
}
