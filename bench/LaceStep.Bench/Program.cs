/*
 * Dispatches to the long-level probe or the benchmarks.
 */
using BenchmarkDotNet.Running;
using LaceStep.Bench.Level;

if (args.Length > 0 && args[0] == "--long-levels")
{
    // Drops the flag, which would shift the probe's name-value pairs.
    return LongLevelProbe.Run(args[1..], Console.Out);
}

BenchmarkSwitcher.FromAssembly(typeof(LaceStep.Bench.FrameLoopBenchmarks).Assembly).Run(args);
return 0;
