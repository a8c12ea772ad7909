/*
 * Routes the command line to the cluster memory measurement or to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Ombrelix.Benchmarks.Desktop;

namespace Ombrelix.Benchmarks;

public static class BenchmarkProgram
{
    public static int Main(string[] args)
    {
        // Matches case-sensitively and only as first argument; otherwise the switcher gets
        // everything.
        if (args.Length > 0 && args[0] == "cluster-memory") return ClusterMemory.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(BenchmarkProgram).Assembly).Run(args);
        return 0;
    }
}
