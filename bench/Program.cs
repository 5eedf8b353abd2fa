using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Bench.BindingBenchmarks).Assembly).Run(args);
