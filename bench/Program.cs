using BenchmarkDotNet.Running;

if (args is ["--paired-message-read"])
{
    Bench.PairedMessageRead.Run();
}
else
{
    BenchmarkSwitcher.FromAssembly(typeof(Bench.BindingBenchmarks).Assembly).Run(args);
}
