using BenchmarkDotNet.Running;

namespace Gloam.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["loads", ..]) { LoadBenchmarks.Run(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
