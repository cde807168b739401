using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(LaceStep.Bench.FrameLoopBenchmarks).Assembly).Run(args);
