using BenchmarkDotNet.Running;

// Runs the benchmarks chosen on the command line (e.g. --filter *FrameLoop*); every benchmark
// class holds its baseline beside it, so the results read as ratios. "--nlua" instead compares
// the bound Lua call with NLua, which runs in a process of its own.
if (args.Contains("--nlua")) return Bench.NluaComparison.Run();
BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameLoopBenchmarks).Assembly).Run(args);
return 0;
