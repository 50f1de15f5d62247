using BenchmarkDotNet.Running;

namespace Gloam.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["loads", .. var parts]) { LoadBenchmarks.Run(parts); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
