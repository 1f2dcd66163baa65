/*
 * Hands the run to the plain loop its first argument names, or else to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace CityDrive.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // The runners get args whole, so their own options start at index 1.
        if (args.Length > 0 && args[0] == "soak") return CitySoak.Run(args);
        if (args.Length > 0 && args[0] == "traffic") return TrafficRun.Run(args);
        if (args.Length > 0 && args[0] == "citystep") return CityStep.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
