using BenchmarkDotNet.Running;

// Runs the benchmarks chosen on the command line (e.g. --filter *FrameLoop*); every benchmark
// class holds its baseline beside it, so the results read as ratios.
BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameLoopBenchmarks).Assembly).Run(args);
