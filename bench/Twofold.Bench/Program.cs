using BenchmarkDotNet.Running;

namespace Twofold.Bench;

public static class Program
{
    /// <summary>BenchmarkDotNet's own command line: --filter, --job short, --list flat, and so on.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
