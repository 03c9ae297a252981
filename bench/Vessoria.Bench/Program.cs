using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Vessoria.Bench.GameFrameBenchmark).Assembly).Run(args);
