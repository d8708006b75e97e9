/*
 * Picks what to run from the first argument: one of four named reports receives the remaining
 * arguments and supplies the exit code, while anything else, including an empty command line, goes
 * unchanged to BenchmarkDotNet's switcher and returns 0.
 */
using BenchmarkDotNet.Running;

namespace CityPatrol.Benchmarks;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "chase-alloc")
        {
            return ChaseAllocationReport.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "replay-alloc")
        {
            return ChaseAllocationReport.Run(args[1..], replay: true);
        }

        if (args.Length > 0 && args[0] == "first-minute")
        {
            return FirstMinuteReport.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "chase-scale")
        {
            return ChaseScaleReport.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
