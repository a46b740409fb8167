using BenchmarkDotNet.Running;

// Runs the benchmarks chosen on the command line (e.g. --filter *FrameLoop*); every benchmark
// class holds its baseline beside it, so the results read as ratios. "--nlua" instead compares
// the bound Lua call with NLua, each side in a child process of its own ("--bound-loop" is ours).
if (args.Contains("--nlua")) return Bench.NluaComparison.Run();
if (args.Contains(Bench.NluaComparison.BoundLoopOption)) return Bench.NluaComparison.RunBoundLoop();
BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameLoopBenchmarks).Assembly).Run(args);
return 0;
