using BenchmarkDotNet.Running;

namespace Tornvik.Benchmarks;

/// <summary>Runs the benchmarks chosen on the command line (all with <c>--filter '*'</c>); Release only.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
